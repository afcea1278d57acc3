using System.Numerics;
using Brolly.Desktop.Graphics;
using Raylib_cs;

namespace Brolly.Bench;

/// <summary>
/// One frame of a draw list taken apart for the bare loop: every instance under the full shape the scene named
/// (coarse stand-ins go back to their full shape), by pass, and the ribbons as coloured triangles.
/// Take it from a list collected at full detail, so nothing is left out.
/// </summary>
public sealed class FrozenFrame
{
    private readonly Dictionary<(int, MeshKind), List<Matrix4x4>> items = new();
    public Vector3[] RibbonPositions { get; private init; } = Array.Empty<Vector3>();
    public Color[] RibbonColors { get; private init; } = Array.Empty<Color>();
    public bool HasLight { get; private init; }
    public Vector3 LightDirection { get; private init; }
    public Color LightColor { get; private init; }
    public Color SkyColor { get; private init; }
    public Color GroundColor { get; private init; }

    public Matrix4x4[] Items(int pass, MeshKind kind) => items.TryGetValue((pass, kind), out var l) ? l.ToArray() : Array.Empty<Matrix4x4>();

    public static FrozenFrame Of(DrawList list)
    {
        var pos = new List<Vector3>();
        var col = new List<Color>();
        foreach (DrawList.RibbonBuffer b in new[] { list.PlainRibbons, list.AdditiveRibbons })
            for (int i = 0; i < b.Count; i++) { pos.Add(b.Positions[i]); col.Add(b.Colors[i]); }
        var f = new FrozenFrame
        {
            RibbonPositions = pos.ToArray(),
            RibbonColors = col.ToArray(),
            HasLight = list.HasLight,
            LightDirection = list.LightDirection,
            LightColor = list.LightColor,
            SkyColor = list.SkyColor,
            GroundColor = list.GroundColor,
        };
        for (int pass = 0; pass < 5; pass++)
            for (int kind = 0; kind < DrawList.MeshCount; kind++)
            {
                MeshKind full = Array.Find(BareLoop.Kinds, k => k == (MeshKind)kind || Shapes.Far(k) == (MeshKind)kind);
                int slot = pass * DrawList.MeshCount + kind;
                if (!f.items.TryGetValue((pass, full), out var l)) f.items[(pass, full)] = l = new List<Matrix4x4>();
                for (int j = 0; j < list.Counts[slot]; j++) l.Add(list.Items[slot][j]);
            }
        return f;
    }
}
