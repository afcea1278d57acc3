using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Navigation;

/// <summary>
/// The walkable area of a level and path queries over it. The area is a grid of square cells over the level's
/// floor (colliders with the settings' ground tag or on its ground layers) minus its static obstacles (non-trigger
/// colliders on its obstacle layers, or with its obstacle tag), grown by the agent radius. <see cref="Build(NavBuildSettings?)"/>
/// makes it from the colliders present now; <see cref="Rebuild"/> makes it again with the same settings.
/// The colliders that took part are watched: when one disappears, appears or moves (a gate sinking), the next
/// <see cref="Refresh"/> — agents call it every frame — rebuilds the area.
/// </summary>
public sealed partial class NavWorld
{
    readonly Scene scene;
    internal NavWorld(Scene scene) => this.scene = scene;

    // Grid: cell (x, z) covers [originX + x·cell, +cell) × [originZ + z·cell, +cell); index = z·width + x.
    float originX, originZ, cell = 0.25f;
    int width, depth;
    byte[] walkable = Array.Empty<byte>();
    byte[] ground = Array.Empty<byte>();
    float[] heights = Array.Empty<float>();
    int[] regions = Array.Empty<int>();
    float defaultHeight;

    NavBuildSettings settings = new();
    double lastBuildTime = double.NegativeInfinity;
    long lastRefreshFrame = -1;
    bool forceRebuild;

    public bool IsBuilt { get; private set; }
    public NavBuildSettings Settings => settings;
    /// <summary>Bumped by every build; agents re-plan when it changes.</summary>
    public int Version { get; private set; }
    public float CellSize => cell;
    public int GridWidth => width;
    public int GridDepth => depth;
    public int WalkableCellCount { get; private set; }
    /// <summary>Number of builds so far (diagnostics).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Builds the area from the scene's colliders.</summary>
    public void Build(NavBuildSettings? buildSettings = null)
    {
        settings = buildSettings ?? settings;
        BuildNow();
    }

    /// <summary>Builds the area over a box: flat floor at <paramref name="min"/>.Y unless ground colliders lie in it;
    /// obstacles come from the scene's colliders.</summary>
    public void Build(Vector3 min, Vector3 max, NavBuildSettings? buildSettings = null)
    {
        settings = (buildSettings ?? settings) with { AreaMin = Vector3.Min(min, max), AreaMax = Vector3.Max(min, max) };
        BuildNow();
    }

    /// <summary>Builds again from the scene's colliders as they are now, with the last settings. Cheap enough for a
    /// level change or a gate opening.</summary>
    public void Rebuild() => BuildNow();

    /// <summary>Forgets the area: agents then walk in straight lines.</summary>
    public void Clear()
    {
        IsBuilt = false;
        tracked.Clear();
        WalkableCellCount = 0;
        Version++;
    }

    /// <summary>Asks for a rebuild at the next <see cref="Refresh"/>.</summary>
    public void MarkDirty() => forceRebuild = true;

    /// <summary>Rebuilds when a watched collider changed: at once if one disappeared or appeared, at most every
    /// <see cref="NavBuildSettings.RebuildInterval"/> while one moves. Runs its check at most once per frame.
    /// Returns whether it rebuilt.</summary>
    public bool Refresh()
    {
        if (!IsBuilt) return false;
        long frame = scene.Time.FrameCount;
        if (frame == lastRefreshFrame && !forceRebuild) return false;
        lastRefreshFrame = frame;
        bool structural = forceRebuild, moved = false;
        for (int i = 0; i < tracked.Count && !structural; i++)
        {
            var e = tracked[i];
            var c = e.Collider;
            if (c.IsDestroyed || c.IsActiveAndEnabled != e.Active || c.IsTrigger != e.Trigger) { structural = true; break; }
            if (!e.Active) continue;
            var t = c.Transform;
            if (t.Version == e.TransformVersion) continue;
            if (t.LocalToWorld == e.Matrix) { e.TransformVersion = t.Version; tracked[i] = e; continue; }
            moved = true;
        }
        if (structural || (moved && scene.Time.HasRun(scene.Time.TimeAsDouble - lastBuildTime, settings.RebuildInterval)))
        {
            BuildNow();
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- build

    struct Tracked
    {
        public Collider Collider;
        public bool Active, Trigger;
        public int TransformVersion;
        public Matrix4x4 Matrix;
    }

    readonly List<Tracked> tracked = new();
    readonly List<Collider> gathered = new();
    readonly List<Footprint> groundShapes = new(), obstacleShapes = new();

    void BuildNow()
    {
        forceRebuild = false;
        lastBuildTime = scene.Time.TimeAsDouble;
        lastRefreshFrame = scene.Time.FrameCount;
        var s = settings;
        float radius = MathF.Max(0f, s.AgentRadius);

        gathered.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyScheduled) roots[i].GetComponentsInChildren(gathered, includeInactive: true);

        tracked.Clear();
        groundShapes.Clear();
        obstacleShapes.Clear();
        for (int i = 0; i < gathered.Count; i++)
        {
            var c = gathered[i];
            if (c.IsDestroyed || Doomed(c.Object)) continue;
            bool isGround = c.Object.Tag == s.GroundTag || LayerMask.Contains(s.GroundLayers, c.Object.Layer);
            bool isObstacle = !isGround && (LayerMask.Contains(s.ObstacleLayers, c.Object.Layer) || (s.ObstacleTag != null && c.Object.Tag == s.ObstacleTag));
            if (!isGround && !isObstacle) continue;
            if (isObstacle)
            {
                var body = c.AttachedRigidbody;
                if (body != null && !body.IsKinematic) continue;   // moving bodies are not part of the level's layout
            }
            var t = c.Transform;
            tracked.Add(new Tracked { Collider = c, Active = c.IsActiveAndEnabled, Trigger = c.IsTrigger, TransformVersion = t.Version, Matrix = t.LocalToWorld });
            if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
            var f = Footprint.Of(c);
            if (!f.IsValid) continue;
            (isGround ? groundShapes : obstacleShapes).Add(f);
        }
        gathered.Clear();

        // Extent: the area box if given, else the floor's.
        bool flat = groundShapes.Count == 0;
        float minX, minZ, maxX, maxZ;
        if (s.AreaMin is { } amin && s.AreaMax is { } amax)
        {
            minX = amin.X; minZ = amin.Z; maxX = amax.X; maxZ = amax.Z;
            defaultHeight = amin.Y;
        }
        else if (!flat)
        {
            minX = minZ = float.MaxValue; maxX = maxZ = float.MinValue;
            foreach (var g in groundShapes)
            {
                g.Bounds(0, out var lo, out var hi);
                minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Y);
                maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Y);
            }
            defaultHeight = 0;
        }
        else
        {
            // Nothing to walk on.
            IsBuilt = false;
            WalkableCellCount = 0;
            Version++;
            BuildCount++;
            scene.Log.Warn("Navigation: no ground colliders and no area given; agents will walk in straight lines");
            return;
        }

        // A margin of non-floor cells all round, so the floor's edge is eroded like any other edge.
        cell = MathF.Max(0.01f, s.CellSize);
        int pad = (int)MathF.Ceiling(radius / cell) + 1;
        long cellsX = (long)MathF.Ceiling((maxX - minX) / cell) + 2 * pad;
        long cellsZ = (long)MathF.Ceiling((maxZ - minZ) / cell) + 2 * pad;
        while (cellsX * cellsZ > s.MaxCells)
        {
            cell *= 1.5f;
            pad = (int)MathF.Ceiling(radius / cell) + 1;
            cellsX = (long)MathF.Ceiling((maxX - minX) / cell) + 2 * pad;
            cellsZ = (long)MathF.Ceiling((maxZ - minZ) / cell) + 2 * pad;
        }
        if (cell > s.CellSize) scene.Log.Warn($"Navigation: floor too large for {s.CellSize} cells, using {cell:0.###}");
        width = (int)Math.Max(1, cellsX);
        depth = (int)Math.Max(1, cellsZ);
        originX = minX - pad * cell;
        originZ = minZ - pad * cell;
        int count = width * depth;
        if (walkable.Length != count)
        {
            walkable = new byte[count];
            ground = new byte[count];
            heights = new float[count];
            regions = new int[count];
            ResizeSearch(count);
        }

        RasterizeGround(flat, minX, minZ, maxX, maxZ);
        Array.Copy(ground, walkable, count);
        ErodeEdges(radius);
        RasterizeObstacles(radius);
        ClearRim();
        LabelRegions();

        IsBuilt = true;
        Version++;
        BuildCount++;
    }

    /// <summary>On its way out at the end of this frame (itself or an ancestor): a level being replaced.</summary>
    static bool Doomed(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.IsDestroyScheduled) return true;
        return false;
    }

    void RasterizeGround(bool flat, float minX, float minZ, float maxX, float maxZ)
    {
        int count = width * depth;
        Array.Clear(ground, 0, count);
        Array.Fill(heights, defaultHeight, 0, count);
        if (flat)
        {
            for (int z = 0; z < depth; z++)
                for (int x = 0; x < width; x++)
                {
                    var c = CellCenter(x, z);
                    if (c.X >= minX && c.X <= maxX && c.Y >= minZ && c.Y <= maxZ) ground[z * width + x] = 1;
                }
            return;
        }
        foreach (var g in groundShapes)
        {
            CellRange(g, 0, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = CellCenter(x, z);
                    if (c.X < minX || c.X > maxX || c.Y < minZ || c.Y > maxZ) continue;
                    if (g.Distance(c) > 0) continue;
                    int i = z * width + x;
                    if (ground[i] == 0 || g.MaxY > heights[i]) heights[i] = g.MaxY;
                    ground[i] = 1;
                }
        }
    }

    /// <summary>Keeps agents' centres a radius away from where the floor ends.</summary>
    void ErodeEdges(float radius)
    {
        int reach = (int)MathF.Ceiling(radius / cell + 0.5f);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (ground[i] != 0) continue;
                // Only floor-less cells next to floor matter.
                bool edge = (x > 0 && ground[i - 1] != 0) || (x < width - 1 && ground[i + 1] != 0)
                         || (z > 0 && ground[i - width] != 0) || (z < depth - 1 && ground[i + width] != 0);
                if (!edge) continue;
                for (int dz = -reach; dz <= reach; dz++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                        // Distance from the neighbour's centre to this cell's square.
                        float ex = MathF.Max(0, MathF.Abs(dx) - 0.5f) * cell, ez = MathF.Max(0, MathF.Abs(dz) - 0.5f) * cell;
                        if (ex * ex + ez * ez < radius * radius) walkable[nz * width + nx] = 0;
                    }
            }
    }

    void RasterizeObstacles(float radius)
    {
        var s = settings;
        foreach (var o in obstacleShapes)
        {
            CellRange(o, radius, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (walkable[i] == 0) continue;
                    float h = heights[i];
                    if (o.MaxY <= h + s.StepHeight || o.MinY >= h + s.AgentHeight) continue;
                    if (o.Distance(CellCenter(x, z)) < radius) walkable[i] = 0;
                }
        }
    }

    /// <summary>The outermost cells are never walkable, which lets the search skip bounds tests.</summary>
    void ClearRim()
    {
        for (int x = 0; x < width; x++) { walkable[x] = 0; walkable[(depth - 1) * width + x] = 0; }
        for (int z = 0; z < depth; z++) { walkable[z * width] = 0; walkable[z * width + width - 1] = 0; }
    }

    void LabelRegions()
    {
        int count = width * depth;
        Array.Clear(regions, 0, count);
        int next = 0, walkCount = 0;
        for (int start = 0; start < count; start++)
        {
            if (walkable[start] == 0 || regions[start] != 0) continue;
            next++;
            int top = 0;
            stack[top++] = start;
            regions[start] = next;
            while (top > 0)
            {
                int i = stack[--top];
                walkCount++;
                int x = i % width, z = i / width;
                if (x > 0) Visit(i - 1);
                if (x < width - 1) Visit(i + 1);
                if (z > 0) Visit(i - width);
                if (z < depth - 1) Visit(i + width);
            }
            void Visit(int n)
            {
                if (walkable[n] == 0 || regions[n] != 0) return;
                regions[n] = next;
                stack[top++] = n;
            }
        }
        WalkableCellCount = walkCount;
    }

    // ---------------------------------------------------------------- grid helpers

    Vector2 CellCenter(int x, int z) => new(originX + (x + 0.5f) * cell, originZ + (z + 0.5f) * cell);

    void CellRange(in Footprint f, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        f.Bounds(grow, out var lo, out var hi);
        x0 = Math.Clamp((int)MathF.Floor((lo.X - originX) / cell), 0, width - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Y - originZ) / cell), 0, depth - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - originX) / cell), 0, width - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Y - originZ) / cell), 0, depth - 1);
        if (hi.X < originX || hi.Y < originZ || lo.X > originX + width * cell || lo.Y > originZ + depth * cell) { x1 = -1; z1 = -1; }
    }
}
