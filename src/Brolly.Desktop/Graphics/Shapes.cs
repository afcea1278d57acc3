/*
 * Generates the vertices, normals and triangles of each mesh kind in code. Build picks a generator
 * and its detail, and the generator fills a new MeshBuilder and returns it. Rounded solids are put
 * together from shared helpers that append a side band, a sphere band or a flat cap to the same
 * builder. Each helper notes VertexCount before adding its own vertices and offsets its indices by
 * it, so helpers can run in any order on one builder. Faces that meet at a sharp edge get separate
 * vertices, because a vertex carries a single normal.
 */
using System.Numerics;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Low-poly shape generators. Sizes are unit shapes centred on the origin: cube 1×1×1, sphere diameter 1,
/// cylinder and cone diameter 1 height 1 (cone base at y = −0.5), capsule diameter 1 height 2, plane and
/// disc 1 across lying in XZ facing +Y, quad 1×1 in XY, ring of diameter 1 in XZ.
/// Triangle counts stay small because software GL pays per vertex.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// The numbers set the detail: Sphere(12, 7) gives 144 triangles, its far version Sphere(8, 5)
    /// only 64. Near and far versions keep the same overall size, so they can be swapped under the
    /// same instance matrix. A kind without a case here throws.
    /// </summary>
    public static MeshBuilder Build(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Cube(),
        MeshKind.Sphere => Sphere(12, 7),
        MeshKind.Capsule => Capsule(12, 3),
        MeshKind.Cylinder => Cylinder(12),
        MeshKind.Cone => Cone(12),
        MeshKind.Plane => Plane(),
        MeshKind.Quad => Quad(),
        MeshKind.Disc => Disc(16),
        MeshKind.Ring => Ring(20, 4, 0.08f),
        MeshKind.Wedge => Wedge(),
        MeshKind.SphereFar => Sphere(8, 5),
        MeshKind.CapsuleFar => Capsule(8, 2),
        MeshKind.CylinderFar => Cylinder(8),
        MeshKind.ConeFar => Cone(8),
        MeshKind.DiscFar => Disc(10),
        MeshKind.RingFar => Ring(14, 3, 0.08f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The coarser stand-in of a round shape (itself for shapes with no round side).</summary>
    public static MeshKind Far(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => MeshKind.SphereFar,
        MeshKind.Capsule => MeshKind.CapsuleFar,
        MeshKind.Cylinder => MeshKind.CylinderFar,
        MeshKind.Cone => MeshKind.ConeFar,
        MeshKind.Disc => MeshKind.DiscFar,
        MeshKind.Ring => MeshKind.RingFar,
        _ => kind,
    };

    /// <summary>
    /// Makes 24 vertices rather than 8, since each corner belongs to three faces with different
    /// normals.
    /// </summary>
    public static MeshBuilder Cube()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            // u must not be parallel to n, or the cross product below would be zero and the face
            // would collapse. For n = +X, u is Y and w is Z; for n = +Y, u switches to X and w is
            // −Z.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 w = Vector3.Cross(n, u);
            int a = b.Vertex(0.5f * (n - u - w), n);
            int c = b.Vertex(0.5f * (n + u - w), n);
            int d = b.Vertex(0.5f * (n + u + w), n);
            int e = b.Vertex(0.5f * (n - u + w), n);
            b.Triangle(a, c, d, n);
            b.Triangle(a, d, e, n);
        }
        return b;
    }

    /// <summary>
    /// Needs at least two rings: with one, both pole tests in AddSphereBand skip their triangle and
    /// nothing is drawn.
    /// </summary>
    public static MeshBuilder Sphere(int slices, int rings)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, slices, 0, rings, rings, 0.5f, 0f);
        return b;
    }

    /// <summary>Capsule of height 2, radius 0.5: two hemispheres joined by a short cylinder.</summary>
    public static MeshBuilder Capsule(int slices, int capRings)
    {
        var b = new MeshBuilder();
        // upper hemisphere (rings 0..capRings), lower hemisphere (capRings..2*capRings), shifted by ±0.5
        AddSphereBand(b, slices, 0, capRings, 2 * capRings, 0.5f, 0.5f);
        // Both caps count their rings out of 2 * capRings, so the shared ring falls on the
        // equator. With capRings 3, ring 3 of 6 is at 90 degrees, which puts the two rims at y =
        // 0.5 and −0.5, where the side band begins and ends.
        AddSphereBand(b, slices, capRings, 2 * capRings, 2 * capRings, 0.5f, -0.5f);
        AddSideBand(b, slices); // between the equators
        return b;
    }

    // The round side of a unit cylinder from y = -0.5 to 0.5 (the capsule's middle too).
    private static void AddSideBand(MeshBuilder b, int slices)
    {
        int top = b.VertexCount;
        // Runs one step past the last slice to repeat the first column, so the loop below can use
        // p + 2 and p + 3 without wrapping. Twelve slices give 26 vertices.
        for (int i = 0; i <= slices; i++)
        {
            float a = i * MathF.Tau / slices;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            b.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (int i = 0; i < slices; i++)
        {
            // Columns are stored as top, bottom pairs: p and p + 1 are this column, p + 2 and p +
            // 3 the next. The origin lies inside the band, so it serves as the point to face away
            // from.
            int p = top + 2 * i;
            b.TriangleAwayFrom(p, p + 1, p + 3, Vector3.Zero);
            b.TriangleAwayFrom(p, p + 3, p + 2, Vector3.Zero);
        }
    }

    // Rings ringFrom..ringTo of a sphere cut into ringCount rings, moved up by shift (the capsule reuses this for its caps).
    private static void AddSphereBand(MeshBuilder b, int slices, int ringFrom, int ringTo, int ringCount, float r, float shift)
    {
        int start = b.VertexCount;
        int cols = slices + 1;
        var centre = new Vector3(0, shift, 0);
        for (int ring = ringFrom; ring <= ringTo; ring++)
        {
            // Angle from the top pole: ring 0 is y = 1 and ring ringCount is y = −1.
            float phi = MathF.PI * ring / ringCount;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= slices; i++)
            {
                float a = i * MathF.Tau / slices;
                var n = new Vector3(s * MathF.Cos(a), y, s * MathF.Sin(a));
                b.Vertex(n * r + centre, n);
            }
        }
        for (int ring = ringFrom; ring < ringTo; ring++)
        {
            for (int i = 0; i < slices; i++)
            {
                // Rows are counted from ringFrom, not from the pole. In a lower cap that starts at
                // ring 3, ring 4 is row 1 of this band. q is the vertex below p on the next ring.
                int p = start + (ring - ringFrom) * cols + i;
                int q = p + cols;
                if (ring != 0) b.TriangleAwayFrom(p, q, p + 1, centre);                 // p, p+1 meet at the top pole
                if (ring != ringCount - 1) b.TriangleAwayFrom(p + 1, q, q + 1, centre); // q, q+1 meet at the bottom pole
            }
        }
    }

    /// <summary>
    /// The caps bring their own rim vertices at the same places as the side's, which keeps the edge
    /// hard instead of shading round it.
    /// </summary>
    public static MeshBuilder Cylinder(int sides)
    {
        var b = new MeshBuilder();
        AddSideBand(b, sides);
        AddCap(b, sides, 0.5f, 0.5f, Vector3.UnitY);
        AddCap(b, sides, -0.5f, 0.5f, -Vector3.UnitY);
        return b;
    }

    public static MeshBuilder Cone(int sides)
    {
        var b = new MeshBuilder();
        // slanted normals: the side rises 1 over a run of 0.5
        float ny = 0.5f, nr = 1f;
        // Each side has its own tip vertex, because the tip has no single normal; it takes the
        // direction of the side's middle, am. Base normals follow their own angle, so neighbouring
        // sides agree there and shade smoothly.
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides, am = (a0 + a1) / 2;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            // The side runs along (−0.5, 1) in run and rise, and (1, 0.5) is at right angles to
            // it: −0.5 + 0.5 = 0. These normals are longer than 1, about 1.118, and LitVertex
            // normalizes after transforming them.
            int p0 = b.Vertex(d0 * 0.5f - new Vector3(0, 0.5f, 0), d0 * nr + new Vector3(0, ny, 0));
            int p1 = b.Vertex(d1 * 0.5f - new Vector3(0, 0.5f, 0), d1 * nr + new Vector3(0, ny, 0));
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), dm * nr + new Vector3(0, ny, 0));
            b.Triangle(p0, p1, tip, dm);
        }
        AddCap(b, sides, -0.5f, 0.5f, -Vector3.UnitY);
        return b;
    }

    /// <summary>
    /// Adds a fan around a centre vertex. The index order is the same for a top and a bottom cap,
    /// so n is what tells Triangle which way the cap faces.
    /// </summary>
    private static void AddCap(MeshBuilder b, int sides, float y, float r, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = b.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            b.Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n);
        }
        // The rim is flat with one normal, so the last triangle can wrap to the first vertex: with
        // 12 sides, i = 11 joins rim vertices 11 and 0.
        for (int i = 0; i < sides; i++)
            b.Triangle(centre, first + i, first + (i + 1) % sides, n);
    }

    /// <summary>A ramp in the unit cube: flat bottom, upright face at +Z, slope rising from −Z to +Z.</summary>
    public static MeshBuilder Wedge()
    {
        var b = new MeshBuilder();
        // Fans out from the first point, so the points must go round a convex outline in order.
        // Four points give two triangles, three give one.
        void Face(Vector3 n, params Vector3[] pts)
        {
            int first = b.VertexCount;
            foreach (Vector3 p in pts) b.Vertex(p, n);
            for (int i = 1; i + 1 < pts.Length; i++) b.Triangle(first, first + i, first + i + 1, n);
        }
        float h = 0.5f;
        Face(-Vector3.UnitY, new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h));
        Face(Vector3.UnitZ, new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h));
        // The slope climbs along (0, 1, 1), and (0, 1, −1) is at right angles to it, pointing up
        // and back towards −Z.
        Face(Vector3.Normalize(new Vector3(0, 1, -1)), new(-h, -h, -h), new(h, -h, -h), new(h, h, h), new(-h, h, h));
        Face(-Vector3.UnitX, new(-h, -h, -h), new(-h, -h, h), new(-h, h, h));
        Face(Vector3.UnitX, new(h, -h, -h), new(h, -h, h), new(h, h, h));
        return b;
    }

    /// <summary>
    /// One face only, with no triangles for the underside.
    /// </summary>
    public static MeshBuilder Plane()
    {
        var b = new MeshBuilder();
        Vector3 n = Vector3.UnitY;
        int a = b.Vertex(new(-0.5f, 0, -0.5f), n), c = b.Vertex(new(0.5f, 0, -0.5f), n);
        int d = b.Vertex(new(0.5f, 0, 0.5f), n), e = b.Vertex(new(-0.5f, 0, 0.5f), n);
        b.Triangle(a, c, d, n);
        b.Triangle(a, d, e, n);
        return b;
    }

    public static MeshBuilder Quad()
    {
        var b = new MeshBuilder();
        // Faces −Z, towards a viewer who looks along +Z, the direction the camera projection
        // measures depth.
        Vector3 n = -Vector3.UnitZ;
        int a = b.Vertex(new(-0.5f, -0.5f, 0), n), c = b.Vertex(new(0.5f, -0.5f, 0), n);
        int d = b.Vertex(new(0.5f, 0.5f, 0), n), e = b.Vertex(new(-0.5f, 0.5f, 0), n);
        b.Triangle(a, c, d, n);
        b.Triangle(a, d, e, n);
        return b;
    }

    /// <summary>
    /// A lone cap at y = 0, so it has a top face and no thickness.
    /// </summary>
    public static MeshBuilder Disc(int sides)
    {
        var b = new MeshBuilder();
        AddCap(b, sides, 0f, 0.5f, Vector3.UnitY);
        return b;
    }

    public static MeshBuilder Ring(int segments, int tubeSides, float tube)
    {
        var b = new MeshBuilder();
        // Radius of the tube's centre line. Taking the tube off keeps the outer edge at 0.5: a
        // tube of 0.08 gives 0.42.
        float R = 0.5f - tube;
        int cols = tubeSides + 1;
        // Both loops repeat their first step at the end, so the indices below never wrap. Ring(20,
        // 4, 0.08f) has 21 columns of 5 vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= tubeSides; j++)
            {
                float t = j * MathF.Tau / tubeSides;
                // Goes round the tube's section: t = 0 points outwards, a quarter turn points up,
                // half a turn points to the hole.
                Vector3 n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Vertex(dir * R + n * tube, n);
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < tubeSides; j++)
            {
                int p = i * cols + j, q = p + cols;
                float am = (i + 0.5f) * MathF.Tau / segments;
                // The reference point is the middle of the tube at this segment, not the middle of
                // the ring. Measured from the ring's middle, the faces round the hole would be
                // turned into the tube.
                Vector3 centre = new Vector3(MathF.Cos(am), 0, MathF.Sin(am)) * R;
                b.TriangleAwayFrom(p, q, p + 1, centre);
                b.TriangleAwayFrom(p + 1, q, q + 1, centre);
            }
        }
        return b;
    }
}
