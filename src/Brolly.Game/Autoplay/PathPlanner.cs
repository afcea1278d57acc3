/*
 * Turns rectangular obstacles into a grid of blocked cells once, in the constructor, and answers
 * path queries from that grid. Find moves both ends to free ground, searches cell to cell, then
 * has Shortcut drop the waypoints that LineFree shows to be needless. The grid is not written
 * again after construction, so an obstacle that moves needs a new planner. Vector2.Y holds the
 * world's z throughout.
 */
using System.Numerics;

namespace Brolly.Game.Autoplay;

/// <summary>
/// Plans a path over the arena floor: A* on a grid of cells that avoids blocked rectangles (walls, stone blocks),
/// then shortened by line of sight. Works in the ground plane (x, z).
/// </summary>
public sealed class PathPlanner
{
    public readonly record struct Box(Vector2 Center, Vector2 HalfSize, float RotationRad)
    {
        /// <summary>
        /// Turns the point back by the box's angle, so the test becomes a plain comparison with the
        /// half sizes. The margin widens each side: half size 1 with margin 0.25 reaches 1.25 from
        /// the centre.
        /// </summary>
        public bool Contains(Vector2 p, float margin)
        {
            var rel = p - Center;
            float c = MathF.Cos(-RotationRad), s = MathF.Sin(-RotationRad);
            float lx = rel.X * c - rel.Y * s, lz = rel.X * s + rel.Y * c;
            return MathF.Abs(lx) <= HalfSize.X + margin && MathF.Abs(lz) <= HalfSize.Y + margin;
        }
    }

    readonly float cell;
    readonly Vector2 min;
    readonly int nx, nz;
    /// <summary>
    /// Row by row: cell (i, k) sits at i + k * nx, which Find undoes with % nx and / nx.
    /// </summary>
    readonly bool[] blocked;

    public PathPlanner(Vector2 min, Vector2 max, IReadOnlyList<Box> boxes, float clearance, float cell = 0.25f)
    {
        this.cell = cell;
        this.min = min;
        nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        blocked = new bool[nx * nz];
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                var c = CellCenter(i, k);
                bool b = c.X < min.X + clearance || c.X > max.X - clearance || c.Y < min.Y + clearance || c.Y > max.Y - clearance;
                for (int j = 0; !b && j < boxes.Count; j++) b = boxes[j].Contains(c, clearance);
                blocked[i + k * nx] = b;
            }
    }

    Vector2 CellCenter(int i, int k) => new(min.X + (i + 0.5f) * cell, min.Y + (k + 0.5f) * cell);
    (int, int) CellOf(Vector2 p) => (Math.Clamp((int)((p.X - min.X) / cell), 0, nx - 1), Math.Clamp((int)((p.Y - min.Y) / cell), 0, nz - 1));

    /// <summary>
    /// A point outside the arena is clamped, so it gets the answer of the closest edge cell.
    /// </summary>
    public bool IsFree(Vector2 p) { var (i, k) = CellOf(p); return !blocked[i + k * nx]; }

    /// <summary>The nearest free cell centre to a point (the point itself when free).</summary>
    public Vector2 NearestFree(Vector2 p)
    {
        if (IsFree(p)) return p;
        var (ci, ck) = CellOf(p);
        for (int r = 1; r < Math.Max(nx, nz); r++)
        {
            float best = float.MaxValue; Vector2 bp = p; bool found = false;
            for (int i = ci - r; i <= ci + r; i++)
                for (int k = ck - r; k <= ck + r; k++)
                {
                    if (i < 0 || k < 0 || i >= nx || k >= nz || blocked[i + k * nx]) continue;
                    var c = CellCenter(i, k);
                    float d = Vector2.DistanceSquared(c, p);
                    if (d < best) { best = d; bp = c; found = true; }
                }
            if (found) return bp;
        }
        // Reached only when the whole grid is blocked, so the point returned is then not free.
        return p;
    }

    /// <summary>A path from a to b (both moved to free ground), shortest on the grid, then shortcut; empty when none.</summary>
    public List<Vector2> Find(Vector2 a, Vector2 b)
    {
        a = NearestFree(a); b = NearestFree(b);
        var (si, sk) = CellOf(a); var (gi, gk) = CellOf(b);
        int start = si + sk * nx, goal = gi + gk * nx;
        var g = new float[nx * nz];
        Array.Fill(g, float.MaxValue);
        var from = new int[nx * nz];
        Array.Fill(from, -1);
        var open = new PriorityQueue<int, float>();
        g[start] = 0;
        open.Enqueue(start, 0);
        while (open.TryDequeue(out int cur, out _))
        {
            if (cur == goal) break;
            int ci = cur % nx, ck = cur / nx;
            for (int di = -1; di <= 1; di++)
                for (int dk = -1; dk <= 1; dk++)
                {
                    if (di == 0 && dk == 0) continue;
                    int ni = ci + di, nk = ck + dk;
                    if (ni < 0 || nk < 0 || ni >= nx || nk >= nz) continue;
                    int n = ni + nk * nx;
                    if (blocked[n]) continue;
                    // A diagonal step needs both cells beside it free, or the path would cut
                    // across an obstacle's corner.
                    if (di != 0 && dk != 0 && (blocked[ni + ck * nx] || blocked[ci + nk * nx])) continue;
                    float cost = g[cur] + ((di != 0 && dk != 0) ? 1.4142f : 1f);
                    // A cell may be queued several times; an outdated entry does no harm, as costs
                    // are read from g and not from the queue.
                    if (cost >= g[n]) continue;
                    g[n] = cost; from[n] = cur;
                    // Straight distance in cells, the unit of the step costs: 3 by 4 cells off
                    // gives 5, while the grid route costs 1 + 3 × 1.4142, about 5.24.
                    float h = MathF.Sqrt((ni - gi) * (ni - gi) + (nk - gk) * (nk - gk));
                    open.Enqueue(n, cost + h);
                }
        }
        var path = new List<Vector2>();
        if (start != goal && from[goal] < 0) return path;
        for (int c = goal; c != -1; c = c == start ? -1 : from[c]) path.Add(CellCenter(c % nx, c / nx));
        path.Reverse();
        // The exact end points replace their cell centres; when both share one cell, the path is
        // just b.
        path[0] = a; path[^1] = b;
        return Shortcut(path);
    }

    /// <summary>
    /// From each kept point it jumps to the furthest one in clear line. The next point is taken
    /// untested, so the loop advances every time.
    /// </summary>
    List<Vector2> Shortcut(List<Vector2> p)
    {
        if (p.Count <= 2) return p;
        var o = new List<Vector2> { p[0] };
        int i = 0;
        while (i < p.Count - 1)
        {
            int j = p.Count - 1;
            while (j > i + 1 && !LineFree(p[i], p[j])) j--;
            o.Add(p[j]);
            i = j;
        }
        return o;
    }

    public bool LineFree(Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        // Samples lie about half a cell apart: 1 m with 0.25 m cells gives 8 steps. The minimum of
        // 1 avoids dividing by zero when a equals b.
        int steps = Math.Max(1, (int)(len / (cell * 0.5f)));
        for (int s = 0; s <= steps; s++) if (!IsFree(Vector2.Lerp(a, b, (float)s / steps))) return false;
        return true;
    }
}
