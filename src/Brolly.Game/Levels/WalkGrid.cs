using System.Numerics;

namespace Brolly.Game.Levels;

/// <summary>
/// A level's floor as a grid of square cells someone of a given radius can stand on: the arena less its edges, its
/// walls and obstacles grown by the radius, and the gate while it stands. The validator walks it to tell whether the
/// finish can be reached, and how far an enemy has to go to reach the character.
/// </summary>
sealed class WalkGrid
{
    public const float Cell = 0.25f;

    readonly float halfW, zMin;
    readonly int nx, nz;
    readonly bool[,] blocked;

    public WalkGrid(LevelData d, float radius, bool gateUp)
    {
        var a = d.arena;
        halfW = a.width / 2f;
        zMin = -a.back;
        nx = (int)MathF.Ceiling(a.width / Cell);
        nz = (int)MathF.Ceiling((a.length + a.back) / Cell);
        blocked = new bool[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                var c = Centre(i, k);
                bool b = c.X < -halfW + radius || c.X > halfW - radius || c.Y < zMin + radius || c.Y > a.length - radius;
                // The gate spans the arena's width, as the level builder makes it.
                if (!b && gateUp) b = MathF.Abs(c.Y - d.gate.z) <= 0.2f + radius;
                blocked[i, k] = b;
            }
        // Each box marks the cells within its reach only: the grid is large and most boxes are small.
        foreach (var w in a.walls) Mark(w.x, w.z, w.width, w.depth, w.rotation, radius);
        foreach (var o in d.obstacles) Mark(o.x, o.z, o.width, o.depth, o.rotation, radius);
    }

    void Mark(float cx, float cz, float w, float d, float rotation, float margin)
    {
        // Nothing of the grown box lies further from its centre than its half diagonal.
        float reach = MathF.Sqrt((w / 2f + margin) * (w / 2f + margin) + (d / 2f + margin) * (d / 2f + margin));
        var (i0, k0) = CellOf(new Vector2(cx - reach, cz - reach));
        var (i1, k1) = CellOf(new Vector2(cx + reach, cz + reach));
        for (int i = i0; i <= i1; i++)
            for (int k = k0; k <= k1; k++)
                if (!blocked[i, k] && Blocks(cx, cz, w, d, rotation, Centre(i, k), margin)) blocked[i, k] = true;
    }

    /// <summary>Whether point p lies within the rotated rectangle grown by a margin. The box is turned about y as the
    /// level builder turns it, so undoing that turn takes the point into the box's own axes.</summary>
    public static bool Blocks(float cx, float cz, float w, float d, float rotationDeg, Vector2 p, float margin)
    {
        float r = rotationDeg * MathF.PI / 180f;
        var rel = p - new Vector2(cx, cz);
        float lx = rel.X * MathF.Cos(r) - rel.Y * MathF.Sin(r);
        float lz = rel.X * MathF.Sin(r) + rel.Y * MathF.Cos(r);
        return MathF.Abs(lx) <= w / 2f + margin && MathF.Abs(lz) <= d / 2f + margin;
    }

    Vector2 Centre(int i, int k) => new(-halfW + (i + 0.5f) * Cell, zMin + (k + 0.5f) * Cell);

    (int i, int k) CellOf(Vector2 p) => (Math.Clamp((int)((p.X + halfW) / Cell), 0, nx - 1), Math.Clamp((int)((p.Y - zMin) / Cell), 0, nz - 1));

    bool Free(int i, int k) => i >= 0 && k >= 0 && i < nx && k < nz && !blocked[i, k];

    public bool IsFree(Vector2 p)
    {
        var (i, k) = CellOf(p);
        return !blocked[i, k];
    }

    /// <summary>Whether the straight way from a to b crosses no blocked cell.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell / 2f)));
        for (int s = 0; s <= steps; s++)
            if (!IsFree(Vector2.Lerp(a, b, s / (float)steps))) return false;
        return true;
    }

    /// <summary>Whether b can be walked to from a, cell by cell across their sides.</summary>
    public bool Connected(Vector2 a, Vector2 b)
    {
        var start = CellOf(a);
        var goal = CellOf(b);
        if (blocked[start.i, start.k]) return false;
        var seen = new bool[nx, nz];
        var queue = new Queue<(int, int)>();
        queue.Enqueue(start);
        seen[start.i, start.k] = true;
        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            if ((i, k) == goal) return true;
            foreach (var (di, dk) in Sides)
            {
                int ni = i + di, nk = k + dk;
                if (!Free(ni, nk) || seen[ni, nk]) continue;
                seen[ni, nk] = true;
                queue.Enqueue((ni, nk));
            }
        }
        return false;
    }

    static readonly (int, int)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    static readonly (int, int)[] Around = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>The length of the shortest way from a to b round what blocks it, as a walker would take it (straight
    /// where it can see ahead); null when there is none. A start inside a blocked cell (an enemy against a wall)
    /// leaves from the nearest free one.</summary>
    public float? PathLength(Vector2 a, Vector2 b)
    {
        if (Clear(a, b)) return Vector2.Distance(a, b);
        var start = NearestFree(CellOf(a));
        var goal = NearestFree(CellOf(b));
        if (start == null || goal == null) return null;
        var cells = Search(start.Value, goal.Value);
        if (cells == null) return null;
        // Pulled taut: from each corner on to the furthest cell it can see.
        var points = new List<Vector2> { a };
        points.AddRange(cells.Select(c => Centre(c.i, c.k)));
        points.Add(b);
        float length = 0;
        int at = 0;
        while (at < points.Count - 1)
        {
            int next = points.Count - 1;
            while (next > at + 1 && !Clear(points[at], points[next])) next--;
            length += Vector2.Distance(points[at], points[next]);
            at = next;
        }
        return length;
    }

    (int i, int k)? NearestFree((int i, int k) c)
    {
        for (int r = 0; r <= 4; r++)
            for (int di = -r; di <= r; di++)
                for (int dk = -r; dk <= r; dk++)
                    if (Free(c.i + di, c.k + dk)) return (c.i + di, c.k + dk);
        return null;
    }

    // The search's own tables, kept between searches: a level's enemies are all looked for on one grid.
    float[]? cost;
    int[]? from;

    /// <summary>A* over the cells, diagonals included where both sides they pass are free.</summary>
    List<(int i, int k)>? Search((int i, int k) start, (int i, int k) goal)
    {
        cost ??= new float[nx * nz];
        from ??= new int[nx * nz];
        Array.Fill(cost, float.PositiveInfinity);
        int At((int i, int k) c) => c.i * nz + c.k;
        var open = new PriorityQueue<(int i, int k), float>();
        cost[At(start)] = 0;
        open.Enqueue(start, 0);
        float Guess((int i, int k) c)
        {
            int di = Math.Abs(c.i - goal.i), dk = Math.Abs(c.k - goal.k);
            return Math.Max(di, dk) + (MathF.Sqrt(2) - 1) * Math.Min(di, dk);
        }
        while (open.TryDequeue(out var c, out var priority))
        {
            if (c == goal)
            {
                var cells = new List<(int, int)>();
                for (var at = goal; at != start; at = (from[At(at)] / nz, from[At(at)] % nz)) cells.Add(at);
                cells.Reverse();
                return cells;
            }
            if (priority > cost[At(c)] + Guess(c) + 1e-4f) continue;
            foreach (var (di, dk) in Around)
            {
                int ni = c.i + di, nk = c.k + dk;
                if (!Free(ni, nk) || (di != 0 && dk != 0 && (!Free(c.i + di, c.k) || !Free(c.i, c.k + dk)))) continue;
                float step = di != 0 && dk != 0 ? MathF.Sqrt(2) : 1f;
                float next = cost[At(c)] + step;
                int n = ni * nz + nk;
                if (next >= cost[n]) continue;
                cost[n] = next;
                from[n] = At(c);
                open.Enqueue((ni, nk), next + Guess((ni, nk)));
            }
        }
        return null;
    }
}
