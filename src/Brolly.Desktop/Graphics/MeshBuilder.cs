using System.Numerics;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Collects indexed triangles on the CPU, then uploads them as one raylib mesh. Triangles are given with the
/// side they face; the builder winds them counter-clockwise seen from that side, so shapes cannot come out inside-out.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public int Vertex(Vector3 p, Vector3 n)
    {
        if (positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        positions.Add(p);
        normals.Add(Vector3.Normalize(n));
        return positions.Count - 1;
    }

    /// <summary>Adds triangle (a, b, c), wound so that it faces <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Triangle facing away from the centroid-to-<paramref name="centre"/> direction.</summary>
    public void TriangleAwayFrom(int a, int b, int c, Vector3 centre)
    {
        Vector3 mid = (positions[a] + positions[b] + positions[c]) / 3f;
        Vector3 outward = mid - centre;
        if (outward.LengthSquared() < 1e-12f) outward = normals[a] + normals[b] + normals[c];
        Triangle(a, b, c, outward);
    }

    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++) { v[i] = positions[i]; n[i] = normals[i]; }
        for (int i = 0; i < indices.Count; i++) idx[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
