using System.Numerics;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// One frame's worth of things to draw, grouped by mesh and pass so each group is a single instanced draw.
/// Filled by the scene renderer (or the benchmark), drawn by <see cref="Renderer3D"/>, cleared each frame.
/// Arrays only grow; a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    internal const int PassCount = 5;
    internal const int OpaqueCaster = 0, OpaqueReceiver = 1, Transparent = 2, Unlit = 3, Additive = 4;
    internal static readonly int MeshCount = Enum.GetValues<MeshKind>().Length;

    internal readonly Matrix4x4[][] Items;
    internal readonly int[] Counts;

    // Ribbons: a strip of vertices per ribbon, kept in one shared buffer.
    internal Vector3[] StripVertices = new Vector3[1024];
    internal int StripVertexCount;
    internal RibbonRange[] Ribbons = new RibbonRange[32];
    internal int RibbonCount;

    internal struct RibbonRange
    {
        public int Start, Count;
        public Color Color;
        public bool Additive;
    }

    /// <summary>Eye position used to face ribbons towards the camera; set before adding camera-facing ribbons.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>World units discs are lifted so brush marks lying on the ground never fight it for depth.</summary>
    public float DecalLift { get; set; } = 0.012f;

    /// <summary>The scene's sun as the shader takes it; when <see cref="HasLight"/> is false the renderer's settings light the frame.</summary>
    public bool HasLight { get; set; }
    public Vector3 LightDirection { get; set; }
    public Color LightColor { get; set; }
    public Color SkyColor { get; set; }
    public Color GroundColor { get; set; }

    public DrawList()
    {
        Items = new Matrix4x4[PassCount * MeshCount][];
        Counts = new int[PassCount * MeshCount];
        for (int i = 0; i < Items.Length; i++) Items[i] = new Matrix4x4[16];
    }

    public int InstanceCount
    {
        get { int n = 0; for (int i = 0; i < Counts.Length; i++) n += Counts[i]; return n; }
    }

    public void Clear()
    {
        Array.Clear(Counts);
        StripVertexCount = 0;
        RibbonCount = 0;
    }

    /// <summary>Adds one mesh instance. <paramref name="world"/> is a System.Numerics (row-vector) world matrix.</summary>
    public void Add(MeshKind kind, in Matrix4x4 world, Color color, Surface surface = Surface.Lit)
    {
        int pass = surface switch
        {
            Surface.Lit => color.A >= 255 ? OpaqueCaster : Transparent,
            Surface.LitNoCast => color.A >= 255 ? OpaqueReceiver : Transparent,
            Surface.Unlit => Unlit,
            _ => Additive,
        };
        if (color.A == 0) return;
        int slot = pass * MeshCount + (int)kind;
        ref Matrix4x4[] items = ref Items[slot];
        int n = Counts[slot];
        if (n == items.Length) Array.Resize(ref items, n * 2);
        // raylib wants column-vector matrices; the unused bottom row carries the colour.
        Matrix4x4 m = Matrix4x4.Transpose(world);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = color.A / 255f;
        if (kind == MeshKind.Disc) m.M24 += DecalLift;
        items[n] = m;
        Counts[slot] = n + 1;
    }

    /// <summary>
    /// Adds a ribbon through <paramref name="points"/>, <paramref name="width"/> wide. Flat ribbons lie in the
    /// plane of the path with their face up (painted paths); otherwise the ribbon turns to face <see cref="Eye"/>.
    /// </summary>
    public void AddRibbon(ReadOnlySpan<Vector3> points, float width, Color color, bool flat, bool additive = false)
        => AddRibbon(points, width, width, color, color, flat, additive);

    /// <summary>Ribbon whose width and colour go from the first point's values to the last point's (trails).</summary>
    public void AddRibbon(ReadOnlySpan<Vector3> points, float startWidth, float endWidth, Color startColor, Color endColor, bool flat, bool additive = false)
    {
        if (points.Length < 2 || startColor.A == 0 && endColor.A == 0) return;
        // One colour per ribbon in the batch: fading trails are split into short pieces of their own colour.
        bool fades = startColor.R != endColor.R || startColor.G != endColor.G || startColor.B != endColor.B || startColor.A != endColor.A;
        if (!fades)
        {
            AppendStrip(points, 0, points.Length, startWidth, endWidth, startColor, flat, additive);
            return;
        }
        const int Pieces = 6;
        int segs = points.Length - 1;
        for (int k = 0; k < Pieces; k++)
        {
            int a = k * segs / Pieces, b = (k + 1) * segs / Pieces;
            if (b <= a) continue;
            float t = (k + 0.5f) / Pieces;
            AppendStrip(points, a, b + 1, startWidth, endWidth, Lerp(startColor, endColor, t), flat, additive);
        }
    }

    private void AppendStrip(ReadOnlySpan<Vector3> all, int from, int to, float w0, float w1, Color color, bool flat, bool additive)
    {
        if (color.A == 0) return;
        int count = to - from;
        int needed = StripVertexCount + count * 2;
        if (needed > StripVertices.Length) Array.Resize(ref StripVertices, Math.Max(needed, StripVertices.Length * 2));
        if (RibbonCount == Ribbons.Length) Array.Resize(ref Ribbons, Ribbons.Length * 2);
        int start = StripVertexCount;
        int last = all.Length - 1;
        for (int i = from; i < to; i++)
        {
            Vector3 p = all[i];
            Vector3 dPrev = i > 0 ? p - all[i - 1] : all[i + 1] - p;
            Vector3 dNext = i < last ? all[i + 1] - p : p - all[i - 1];
            Vector3 side = SideOf(dPrev, p, flat) + SideOf(dNext, p, flat);
            if (side.LengthSquared() < 1e-10f) side = SideOf(dNext, p, flat);
            side = Vector3.Normalize(side);
            // miter: keep the ribbon's width at sharp corners, but not beyond twice
            Vector3 s1 = SideOf(dNext, p, flat);
            float cos = Vector3.Dot(side, s1);
            float miter = cos > 0.5f ? 1f / cos : 2f;
            float t = last == 0 ? 0 : (float)i / last;
            float half = 0.5f * (w0 + (w1 - w0) * t) * miter;
            StripVertices[StripVertexCount++] = p + side * half;
            StripVertices[StripVertexCount++] = p - side * half;
        }
        Ribbons[RibbonCount++] = new RibbonRange { Start = start, Count = count * 2, Color = color, Additive = additive };
    }

    private Vector3 SideOf(Vector3 dir, Vector3 p, bool flat)
    {
        Vector3 n = flat ? Vector3.UnitY : Eye - p;
        Vector3 s = Vector3.Cross(dir, n);
        float l = s.Length();
        return l < 1e-8f ? Vector3.Zero : s / l;
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
