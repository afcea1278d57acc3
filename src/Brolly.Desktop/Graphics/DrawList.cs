using System.Numerics;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// One frame's worth of things to draw, grouped by mesh and pass so each group is a single instanced draw.
/// Filled by the scene renderer (or the benchmark), drawn by <see cref="Renderer3D"/>, cleared each frame.
/// Once <see cref="SetView"/> has told it the camera, things out of view are left out of the main passes, round
/// shapes a few dozen pixels across take their coarse mesh, and the shadow pass gets only what casts a shadow
/// anyone can see, each in its coarse mesh. Ribbons go into one vertex buffer per blend (plain, additive).
/// Arrays only grow; a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    internal const int PassCount = 6;
    internal const int OpaqueCaster = 0, OpaqueReceiver = 1, Transparent = 2, Unlit = 3, Additive = 4, Shadow = 5;
    internal static readonly int MeshCount = Enum.GetValues<MeshKind>().Length;

    /// <summary>Round shapes drawn smaller than this on screen (pixels across) take their coarse mesh.</summary>
    public const float FarBelowPixels = 48f;

    /// <summary>Casters smaller than this (their longest side, world units) leave no shadow worth a draw: eyes, mouths.</summary>
    public const float SmallestCaster = 0.15f;

    /// <summary>Instances each mesh and pass holds from the start: more than the busiest shipped arena puts in one,
    /// so that play never grows them (a bigger one grows them once).</summary>
    public const int StartInstances = 256;

    internal readonly Matrix4x4[][] Items;
    internal readonly int[] Counts;

    // Ribbons as plain triangles with a colour per vertex, one buffer per blend.
    internal readonly RibbonBuffer PlainRibbons = new(), AdditiveRibbons = new();

    internal sealed class RibbonBuffer
    {
        /// <summary>Vertices a buffer holds from the start: the longest painted path of a shipped level and the trails
        /// beside it, so that play never grows it.</summary>
        public const int StartCapacity = 2048;

        public Vector3[] Positions = new Vector3[StartCapacity];
        public Color[] Colors = new Color[StartCapacity];
        public int Count;

        public void Reserve(int more)
        {
            int needed = Count + more;
            if (needed <= Positions.Length) return;
            int capacity = Math.Max(needed, Positions.Length * 2);
            Array.Resize(ref Positions, capacity);
            Array.Resize(ref Colors, capacity);
        }
    }

    /// <summary>The box round everything put into the shadow pass this frame (valid when <see cref="HasCasters"/>).</summary>
    internal Vector3 CasterMin, CasterMax;
    internal bool HasCasters;

    /// <summary>Ribbons added this frame.</summary>
    public int RibbonCount { get; private set; }

    // The camera of the frame, for culling and the choice of mesh; no view means everything drawn as given.
    private bool hasView;
    private Plane left, right, bottom, top, near, far;
    private float pixelsPerUnit;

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
        for (int i = 0; i < Items.Length; i++) Items[i] = new Matrix4x4[StartInstances];
    }

    /// <summary>Instances of the visible passes (the shadow pass not counted).</summary>
    public int InstanceCount
    {
        get { int n = 0; for (int i = 0; i < Shadow * MeshCount; i++) n += Counts[i]; return n; }
    }

    /// <summary>Instances drawn into the shadow map.</summary>
    public int ShadowInstanceCount
    {
        get { int n = 0; for (int i = Shadow * MeshCount; i < Counts.Length; i++) n += Counts[i]; return n; }
    }

    internal int RibbonTriangles => (PlainRibbons.Count + AdditiveRibbons.Count) / 3;

    public void Clear()
    {
        Array.Clear(Counts);
        PlainRibbons.Count = 0;
        AdditiveRibbons.Count = 0;
        RibbonCount = 0;
        HasCasters = false;
    }

    /// <summary>
    /// The camera of the frame and the height of the screen in pixels: from here on, what lies wholly outside the
    /// view is not drawn (it may still cast a shadow into it) and small round shapes take their coarse mesh.
    /// </summary>
    public void SetView(in ViewMatrices view, float screenHeight)
    {
        Matrix4x4 m = view.View * view.Projection;
        // Gribb–Hartmann: the frustum's planes from the columns of the row-vector view-projection.
        left = Normalised(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        right = Normalised(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        bottom = Normalised(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        top = Normalised(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        near = Normalised(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43);
        far = Normalised(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
        // Pixels a unit spans at a distance of one: half the screen over tan(half the field of view).
        pixelsPerUnit = screenHeight * 0.5f * view.Projection.M22;
        Eye = view.Eye;
        hasView = !FullDetail && pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit);
    }

    /// <summary>Draws everything added at the detail it names, seen or not (the benchmark's baseline frame).</summary>
    public bool FullDetail { get; set; }

    private static Plane Normalised(float a, float b, float c, float d)
    {
        float l = MathF.Sqrt(a * a + b * b + c * c);
        return l > 0 ? new Plane(a / l, b / l, c / l, d / l) : new Plane(0, 0, 0, 1);
    }

    private bool OutOfView(Vector3 centre, float radius) =>
        Plane.DotCoordinate(left, centre) < -radius || Plane.DotCoordinate(right, centre) < -radius ||
        Plane.DotCoordinate(bottom, centre) < -radius || Plane.DotCoordinate(top, centre) < -radius ||
        Plane.DotCoordinate(near, centre) < -radius || Plane.DotCoordinate(far, centre) < -radius;

    /// <summary>Adds one mesh instance. <paramref name="world"/> is a System.Numerics (row-vector) world matrix.</summary>
    public void Add(MeshKind kind, in Matrix4x4 world, Color color, Surface surface = Surface.Lit)
    {
        if (color.A == 0) return;
        int pass = surface switch
        {
            Surface.Lit => color.A >= 255 ? OpaqueCaster : Transparent,
            Surface.LitNoCast => color.A >= 255 ? OpaqueReceiver : Transparent,
            Surface.Unlit => Unlit,
            _ => Additive,
        };
        // raylib wants column-vector matrices; the unused bottom row carries the colour.
        Matrix4x4 m = Matrix4x4.Transpose(world);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = color.A / 255f;
        if (kind is MeshKind.Disc or MeshKind.DiscFar) m.M24 += DecalLift;

        // Longest side of the unit shape once placed: the length of the longest axis of the world matrix.
        float size = MathF.Sqrt(MathF.Max(
            MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                      world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        MeshKind far = Shapes.Far(kind);
        if (pass == OpaqueCaster && (FullDetail || size >= SmallestCaster))
        {
            Put(Shadow, FullDetail ? kind : far, m);
            GrowCasterBox(kind, world);
        }
        if (hasView)
        {
            var centre = new Vector3(world.M41, world.M42, world.M43);
            // Every unit shape fits in a ball of radius 1 (the capsule, 2 tall, is the longest).
            if (OutOfView(centre, size)) return;
            if (far != kind && size * pixelsPerUnit < FarBelowPixels * MathF.Max(Vector3.Distance(centre, Eye), 1e-3f)) kind = far;
        }
        Put(pass, kind, m);
    }

    // The unit shape's half size along its own axes: all fit in a 1 m cube but the capsule, 2 tall.
    private void GrowCasterBox(MeshKind kind, in Matrix4x4 world)
    {
        float hy = kind is MeshKind.Capsule or MeshKind.CapsuleFar ? 1f : 0.5f;
        var half = Vector3.Abs(new Vector3(world.M11, world.M12, world.M13)) * 0.5f
                 + Vector3.Abs(new Vector3(world.M21, world.M22, world.M23)) * hy
                 + Vector3.Abs(new Vector3(world.M31, world.M32, world.M33)) * 0.5f;
        var centre = new Vector3(world.M41, world.M42, world.M43);
        if (!HasCasters) { CasterMin = centre - half; CasterMax = centre + half; HasCasters = true; return; }
        CasterMin = Vector3.Min(CasterMin, centre - half);
        CasterMax = Vector3.Max(CasterMax, centre + half);
    }

    private void Put(int pass, MeshKind kind, in Matrix4x4 m)
    {
        int slot = pass * MeshCount + (int)kind;
        ref Matrix4x4[] items = ref Items[slot];
        int n = Counts[slot];
        if (n == items.Length) Array.Resize(ref items, n * 2);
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
        RibbonBuffer buffer = additive ? AdditiveRibbons : PlainRibbons;
        int segs = points.Length - 1;
        buffer.Reserve(segs * 6);
        int last = points.Length - 1;
        Vector3 prevL = default, prevR = default;
        Color prevC = default;
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p = points[i];
            Vector3 dPrev = i > 0 ? p - points[i - 1] : points[i + 1] - p;
            Vector3 dNext = i < last ? points[i + 1] - p : p - points[i - 1];
            Vector3 s1 = SideOf(dNext, p, flat);
            Vector3 side = SideOf(dPrev, p, flat) + s1;
            if (side.LengthSquared() < 1e-10f) side = s1;
            side = Vector3.Normalize(side);
            // miter: keep the ribbon's width at sharp corners, but not beyond twice
            float cos = Vector3.Dot(side, s1);
            float miter = cos > 0.5f ? 1f / cos : 2f;
            float t = (float)i / last;
            float half = 0.5f * (startWidth + (endWidth - startWidth) * t) * miter;
            Vector3 l = p + side * half, r = p - side * half;
            Color c = Lerp(startColor, endColor, t);
            if (i > 0)
            {
                // the quad between the previous pair and this one, as two triangles
                int n = buffer.Count;
                buffer.Positions[n] = prevL; buffer.Colors[n] = prevC;
                buffer.Positions[n + 1] = prevR; buffer.Colors[n + 1] = prevC;
                buffer.Positions[n + 2] = l; buffer.Colors[n + 2] = c;
                buffer.Positions[n + 3] = l; buffer.Colors[n + 3] = c;
                buffer.Positions[n + 4] = prevR; buffer.Colors[n + 4] = prevC;
                buffer.Positions[n + 5] = r; buffer.Colors[n + 5] = c;
                buffer.Count = n + 6;
            }
            prevL = l; prevR = r; prevC = c;
        }
        RibbonCount++;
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
