using System.Numerics;

namespace Brolly.Engine.Navigation;

// Queries over the grid: nearest walkable point, straight-line clearance, A* over the 8 neighbours (no corner
// cutting), then string pulling so the path keeps only the corners it needs. All buffers are made at build time.
public sealed partial class NavWorld
{
    const float Sqrt2 = 1.41421356f;

    float[] costs = Array.Empty<float>();
    int[] parents = Array.Empty<int>();
    int[] openStamp = Array.Empty<int>(), closedStamp = Array.Empty<int>();
    int[] stack = Array.Empty<int>();
    int generation;
    int[] heapCells = new int[256];
    float[] heapKeys = new float[256];
    int heapCount;
    readonly List<int> cellPath = new();
    readonly List<Vector3> rawPath = new();

    /// <summary>Number of grid searches run so far (diagnostics: a straight line in plain sight needs none).</summary>
    public int SearchCount { get; private set; }
    /// <summary>Number of path queries so far (diagnostics).</summary>
    public int PathQueryCount { get; private set; }

    void ResizeSearch(int count)
    {
        costs = new float[count];
        parents = new int[count];
        openStamp = new int[count];
        closedStamp = new int[count];
        stack = new int[count];
        // A search's open heap and raw path hold at most about a cell each: room for them now, not in play.
        if (heapCells.Length < count) { heapCells = new int[count]; heapKeys = new float[count]; }
        rawPath.EnsureCapacity(count);
        generation = 0;
    }

    // ---------------------------------------------------------------- point queries

    /// <summary>Whether a world point stands on the walkable area (false when nothing is built).</summary>
    public bool IsWalkable(Vector3 p)
    {
        if (!IsBuilt) return false;
        int i = CellOf(p);
        return i >= 0 && walkable[i] != 0;
    }

    /// <summary>The floor's height under a point; without a built area (or off the floor), the area's own height.</summary>
    public float GroundHeight(Vector3 p)
    {
        if (!IsBuilt) return defaultHeight;
        int i = CellOf(p);
        return i >= 0 && ground[i] != 0 ? heights[i] : defaultHeight;
    }

    /// <summary>The nearest walkable point to <paramref name="p"/>, on the floor; <paramref name="p"/> itself when
    /// nothing is built.</summary>
    public Vector3 SamplePosition(Vector3 p)
    {
        SamplePosition(p, float.PositiveInfinity, out var hit);
        return hit;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (on the ground plane).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        hit = p;
        if (!IsBuilt) return false;
        int c = Nearest(new Vector2(p.X, p.Z), 0);
        if (c < 0) return false;
        hit = PointIn(c, p);
        return Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(p.X, p.Z)) <= maxDistance;
    }

    /// <summary>Whether an agent can walk the straight line between two points (both on the area, nothing between).</summary>
    public bool IsClear(Vector3 from, Vector3 to) => IsBuilt ? Clear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) : true;

    /// <summary>Whether two points lie on connected parts of the area.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        if (!IsBuilt) return true;
        int ia = CellOf(a), ib = CellOf(b);
        return ia >= 0 && ib >= 0 && regions[ia] != 0 && regions[ia] == regions[ib];
    }

    // ---------------------------------------------------------------- paths

    /// <summary>Fills <paramref name="path"/> with the corners from <paramref name="from"/> to <paramref name="to"/>,
    /// first and last included, on the floor. A goal off the area or out of reach is replaced by the nearest point
    /// that can be reached. Without a built area the path is the straight line. Returns false only when no start
    /// can be found (an area with no walkable cell).</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path) => FindPath(from, to, path, out _);

    /// <param name="complete">false when the goal was moved to the nearest reachable point</param>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path, out bool complete)
    {
        path.Clear();
        complete = true;
        PathQueryCount++;
        if (!IsBuilt)
        {
            path.Add(from);
            path.Add(to);
            return true;
        }
        var from2 = new Vector2(from.X, from.Z);
        int startCell = CellOf(from);
        if (startCell < 0 || walkable[startCell] == 0)
        {
            // Standing off the area (pushed into a wall's margin): walk back onto it first.
            startCell = Nearest(from2, 0);
            if (startCell < 0) { complete = false; return false; }
        }
        int region = regions[startCell];
        var start = CellOf(from) == startCell ? OnFloor(from, startCell) : PointIn(startCell, from);

        int goalCell = CellOf(to);
        Vector3 goal;
        if (goalCell >= 0 && walkable[goalCell] != 0 && regions[goalCell] == region) goal = OnFloor(to, goalCell);
        else
        {
            complete = false;
            goalCell = Nearest(new Vector2(to.X, to.Z), region);
            goal = PointIn(goalCell, to);
        }

        path.Add(OnFloor(from, startCell));
        if (path[0] != start) path.Add(start);
        if (Clear(XZ(start), XZ(goal)))
        {
            path.Add(goal);
            return true;
        }

        Search(startCell, goalCell);
        rawPath.Clear();
        rawPath.Add(start);
        for (int k = 1; k < cellPath.Count - 1; k++)
        {
            int c = cellPath[k];
            var cc = CellCenter(c % width, c / width);
            rawPath.Add(new Vector3(cc.X, heights[c], cc.Y));
        }
        rawPath.Add(goal);

        // String pulling: keep a corner only where the straight line from the last kept one is blocked.
        int anchor = 0;
        for (int k = 2; k < rawPath.Count; k++)
        {
            if (Clear(XZ(rawPath[anchor]), XZ(rawPath[k]))) continue;
            anchor = k - 1;
            path.Add(rawPath[anchor]);
        }
        path.Add(goal);
        return true;
    }

    static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    Vector3 OnFloor(Vector3 p, int cellIndex) => new(p.X, ground[cellIndex] != 0 ? heights[cellIndex] : defaultHeight, p.Z);

    /// <summary>The point of a cell's square nearest to <paramref name="p"/>, on the floor.</summary>
    Vector3 PointIn(int cellIndex, Vector3 p)
    {
        int x = cellIndex % width, z = cellIndex / width;
        float x0 = originX + x * cell, z0 = originZ + z * cell;
        // Stay a hair inside so the point maps back to the same cell.
        float m = cell * 1e-3f;
        return new Vector3(Math.Clamp(p.X, x0 + m, x0 + cell - m), heights[cellIndex], Math.Clamp(p.Z, z0 + m, z0 + cell - m));
    }

    int CellOf(Vector3 p)
    {
        float fx = (p.X - originX) / cell, fz = (p.Z - originZ) / cell;
        if (!(fx >= 0 && fz >= 0 && fx < width && fz < depth)) return -1;
        return (int)fz * width + (int)fx;
    }

    /// <summary>The walkable cell (of a region, or any when 0) whose centre is nearest to the point; -1 if none.</summary>
    int Nearest(Vector2 p, int region)
    {
        int cx = Math.Clamp((int)MathF.Floor((p.X - originX) / cell), 0, width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Y - originZ) / cell), 0, depth - 1);
        float offset = Vector2.Distance(p, CellCenter(cx, cz));
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(width, depth);
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least r cells from the centre cell.
            if (best >= 0 && r * cell - offset > bestD) break;
            int zlo = cz - r, zhi = cz + r, xlo = cx - r, xhi = cx + r;
            for (int z = Math.Max(zlo, 0); z <= Math.Min(zhi, depth - 1); z++)
            {
                bool edgeRow = z == zlo || z == zhi;
                int stepX = edgeRow ? 1 : Math.Max(1, xhi - xlo);
                for (int x = xlo; x <= xhi; x += stepX)
                {
                    if ((uint)x >= (uint)width) continue;
                    int i = z * width + x;
                    if (walkable[i] == 0 || (region != 0 && regions[i] != region)) continue;
                    float d = Vector2.Distance(p, CellCenter(x, z));
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }

    bool Walk(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x] != 0;

    /// <summary>Whether every cell the segment passes through is walkable; through a cell corner both side cells
    /// must be.</summary>
    bool Clear(Vector2 a, Vector2 b)
    {
        float gx0 = (a.X - originX) / cell, gz0 = (a.Y - originZ) / cell;
        float gx1 = (b.X - originX) / cell, gz1 = (b.Y - originZ) / cell;
        int ix = (int)MathF.Floor(gx0), iz = (int)MathF.Floor(gz0);
        int ex = (int)MathF.Floor(gx1), ez = (int)MathF.Floor(gz1);
        if (!Walk(ix, iz) || !Walk(ex, ez)) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = dx != 0 ? (sx > 0 ? ix + 1 - gx0 : gx0 - ix) * tdx : float.PositiveInfinity;
        float tz = dz != 0 ? (sz > 0 ? iz + 1 - gz0 : gz0 - iz) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                if (!Walk(ix + sx, iz) || !Walk(ix, iz + sz)) return false;
                ix += sx; iz += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { ix += sx; tx += tdx; }
            else { iz += sz; tz += tdz; }
            if (!Walk(ix, iz)) return false;
        }
        return true;
    }

    /// <summary>A* from one cell to another of the same region; leaves the cells of the path in <see cref="cellPath"/>.</summary>
    void Search(int startCell, int goalCell)
    {
        cellPath.Clear();
        SearchCount++;
        if (++generation == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            generation = 1;
        }
        int gen = generation;
        int gx = goalCell % width, gz = goalCell / width;
        heapCount = 0;
        costs[startCell] = 0;
        parents[startCell] = -1;
        openStamp[startCell] = gen;
        Push(startCell, Heuristic(startCell % width, startCell / width, gx, gz));
        // The grid's rim is never walkable (the margin round the floor), so a walkable cell's neighbours are
        // always inside it and need no bounds test.
        int w = width;
        bool found = false;
        while (heapCount > 0)
        {
            int i = Pop();
            if (closedStamp[i] == gen) continue;
            closedStamp[i] = gen;
            if (i == goalCell) { found = true; break; }
            int x = i % w, z = i / w;
            float g = costs[i];
            bool e = walkable[i + 1] != 0, west = walkable[i - 1] != 0, n = walkable[i + w] != 0, south = walkable[i - w] != 0;
            if (e) Relax(i + 1, x + 1, z, g + 1f);
            if (west) Relax(i - 1, x - 1, z, g + 1f);
            if (n) Relax(i + w, x, z + 1, g + 1f);
            if (south) Relax(i - w, x, z - 1, g + 1f);
            // Diagonals only where both sides are open: no cutting corners.
            if (e && n && walkable[i + w + 1] != 0) Relax(i + w + 1, x + 1, z + 1, g + Sqrt2);
            if (e && south && walkable[i - w + 1] != 0) Relax(i - w + 1, x + 1, z - 1, g + Sqrt2);
            if (west && n && walkable[i + w - 1] != 0) Relax(i + w - 1, x - 1, z + 1, g + Sqrt2);
            if (west && south && walkable[i - w - 1] != 0) Relax(i - w - 1, x - 1, z - 1, g + Sqrt2);

            void Relax(int c, int cx, int cz, float ng)
            {
                if (closedStamp[c] == gen) return;
                if (openStamp[c] == gen && ng >= costs[c]) return;
                costs[c] = ng;
                parents[c] = i;
                openStamp[c] = gen;
                Push(c, ng + Heuristic(cx, cz, gx, gz));
            }
        }
        if (!found) { cellPath.Add(startCell); cellPath.Add(goalCell); return; }
        for (int c = goalCell; c >= 0; c = parents[c]) cellPath.Add(c);
        cellPath.Reverse();
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // Octile distance, nudged up a little so ties resolve toward the goal.
        return ((dx + dz) + (Sqrt2 - 2f) * Math.Min(dx, dz)) * 1.001f;
    }

    void Push(int cellIndex, float key)
    {
        if (heapCount == heapCells.Length)
        {
            Array.Resize(ref heapCells, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKeys[parent] <= key) break;
            heapCells[i] = heapCells[parent];
            heapKeys[i] = heapKeys[parent];
            i = parent;
        }
        heapCells[i] = cellIndex;
        heapKeys[i] = key;
    }

    int Pop()
    {
        int top = heapCells[0];
        int lastCell = heapCells[--heapCount];
        float lastKey = heapKeys[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapCells[i] = heapCells[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapCells[i] = lastCell;
            heapKeys[i] = lastKey;
        }
        return top;
    }
}
