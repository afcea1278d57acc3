using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>
/// Builds the fracture body of an object (a character, a crate): an inactive child of the source whose direct children are
/// pieces — chunky boxes filling the source's visible parts, in their colours, each with its own rigid body and box
/// collider. The game activates it, detaches it and pushes the pieces. Round parts keep only the cells inside them,
/// so a head breaks into a rough ball of blocks.
/// </summary>
public static class FractureBuilder
{
    readonly record struct Cell(Vector3 Position, Quaternion Rotation, Vector3 Size, Rgba Color);

    public static SceneObject Build(SceneObject source, FractureOptions? options = null)
    {
        options ??= new FractureOptions();
        var scene = source.Scene;
        var fracture = scene.CreateObject(options.Name, source.Transform);
        fracture.SetActive(false);
        // The fracture frame carries no scale, so pieces stay unscaled boxes when it is detached.
        var ls = source.Transform.LossyScale;
        fracture.Transform.LocalScale = new Vector3(Inv(ls.X), Inv(ls.Y), Inv(ls.Z));

        var renderers = new List<MeshRenderer>();
        source.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(fracture.Transform.LocalToWorld, out var toFracture);

        float size = MathF.Max(0.02f, options.PieceSize);
        var cells = new List<Cell>();
        for (int attempt = 0; attempt < 6; attempt++)
        {
            cells.Clear();
            foreach (var r in renderers) Cut(r, r.Transform.LocalToWorld * toFracture, size, options.SmallestPart, cells);
            if (cells.Count <= options.MaxPieces) break;
            size *= MathF.Cbrt((float)cells.Count / options.MaxPieces) * 1.05f;
        }
        if (cells.Count > options.MaxPieces) cells.RemoveRange(options.MaxPieces, cells.Count - options.MaxPieces);

        using (scene.Building())
        {
            foreach (var c in cells)
            {
                var piece = scene.CreateObject("Piece", c.Position, fracture.Transform);
                piece.Layer = options.Layer;
                piece.Transform.LocalRotation = c.Rotation;
                var body = piece.AddComponent<Rigidbody>();
                body.Mass = MathF.Max(options.MinPieceMass, c.Size.X * c.Size.Y * c.Size.Z * options.Density);
                var box = piece.AddComponent<BoxCollider>();
                box.Size = c.Size;
                var mesh = scene.CreateObject("Mesh", piece.Transform);
                mesh.Transform.LocalScale = c.Size;
                var mr = mesh.AddComponent<MeshRenderer>();
                mr.Shape = PrimitiveShape.Cube;
                mr.Color = c.Color;
            }
        }
        return fracture;
    }

    static float Inv(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;

    static void Cut(MeshRenderer r, Matrix4x4 m, float size, float smallest, List<Cell> cells)
    {
        var unit = r.Shape switch
        {
            PrimitiveShape.Capsule => new Vector3(1, 2, 1),
            PrimitiveShape.Plane or PrimitiveShape.Disc => new Vector3(1, 0.04f, 1),
            PrimitiveShape.Ring => new Vector3(1, 0.12f, 1),
            PrimitiveShape.Quad => new Vector3(1, 1, 0.04f),
            _ => Vector3.One,
        };
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var dims = new Vector3(ax.Length() * unit.X, ay.Length() * unit.Y, az.Length() * unit.Z);
        if (dims.X < smallest && dims.Y < smallest && dims.Z < smallest) return;
        if (dims.X < 1e-5f || dims.Y < 1e-5f || dims.Z < 1e-5f) return;
        var rot = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            ax.X / ax.Length(), ax.Y / ax.Length(), ax.Z / ax.Length(), 0,
            ay.X / ay.Length(), ay.Y / ay.Length(), ay.Z / ay.Length(), 0,
            az.X / az.Length(), az.Y / az.Length(), az.Z / az.Length(), 0,
            0, 0, 0, 1));
        rot = Quaternion.Normalize(rot);
        int nx = Math.Max(1, (int)MathF.Round(dims.X / size)), ny = Math.Max(1, (int)MathF.Round(dims.Y / size)), nz = Math.Max(1, (int)MathF.Round(dims.Z / size));
        var cell = new Vector3(dims.X / nx, dims.Y / ny, dims.Z / nz);
        bool round = r.Shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Disc;
        int before = cells.Count;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int k = 0; k < nz; k++)
                {
                    // Cell centre in the part's unit space (−0.5 .. 0.5 on every axis).
                    var u = new Vector3((i + 0.5f) / nx - 0.5f, (j + 0.5f) / ny - 0.5f, (k + 0.5f) / nz - 0.5f);
                    if (round && nx * ny * nz > 1 && !Inside(r.Shape, u, unit)) continue;
                    var local = u * unit;
                    cells.Add(new Cell(Vector3.Transform(local, m), rot, cell * 0.96f, r.Color));
                }
        if (cells.Count == before)
            cells.Add(new Cell(m.Translation, rot, dims * 0.8f, r.Color));
    }

    static bool Inside(PrimitiveShape shape, Vector3 u, Vector3 unit)
    {
        const float slack = 1.15f;
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                return u.LengthSquared() <= 0.25f * slack;
            case PrimitiveShape.Capsule:
            {
                // Unit space of a 1×2×1 capsule: the straight part spans the middle half of the height.
                float y = MathF.Max(0, MathF.Abs(u.Y * unit.Y) - 0.5f);
                return u.X * u.X + y * y + u.Z * u.Z <= 0.25f * slack;
            }
            case PrimitiveShape.Cone:
                return u.X * u.X + u.Z * u.Z <= (0.5f - u.Y) * (0.5f - u.Y) * 0.25f * slack + 0.01f;
            default:
                return u.X * u.X + u.Z * u.Z <= 0.25f * slack;
        }
    }
}
