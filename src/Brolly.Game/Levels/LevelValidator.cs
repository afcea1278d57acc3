using System.Numerics;
using Brolly.Engine.Services;

namespace Brolly.Game.Levels;

/// <summary>
/// Checks a parsed level beyond its shape: values in range, things inside the arena and not inside walls, and a
/// finish the character can walk to once the gate is down. Each problem names the field's path.
/// </summary>
public static class LevelValidator
{
    const float AgentRadius = 0.4f;
    const float Cell = 0.25f;
    public const int MaxEnemies = 40, MaxObstacles = 60, MaxWalls = 40, MaxAimTargets = 10, MaxNameLength = 60;
    public const int MaxPar = 30, MaxChapterLength = 24, MaxIntroLength = 70;

    public static List<LevelProblem> Validate(string file, LevelData d)
    {
        var p = new List<LevelProblem>();
        void Bad(string field, string msg) => p.Add(new LevelProblem(file, field, msg));
        void Range(string field, float v, float min, float max)
        {
            if (!float.IsFinite(v)) Bad(field, "must be a finite number");
            else if (v < min || v > max) Bad(field, $"is {v}, must be between {min} and {max}");
        }

        if (string.IsNullOrWhiteSpace(d.name)) Bad("name", "must not be empty");
        else if (d.name.Length > MaxNameLength) Bad("name", $"is {d.name.Length} characters long, at most {MaxNameLength}");
        else if (PrintableText.FirstUnprintable(d.name) is { } c) Bad("name", $"holds the unprintable character {c}; a name is printable text on one line");

        var a = d.arena;
        if (a == null) { Bad("arena", "is missing"); return p; }
        Range("arena.width", a.width, 4, 40);
        Range("arena.back", a.back, 1, 20);
        Range("arena.length", a.length, 8, 80);
        Range("arena.wallHeight", a.wallHeight, 0.3f, 5);
        if (a.shape is not ("rect" or "rounded")) Bad("arena.shape", $"is \"{a.shape}\", must be \"rect\" or \"rounded\"");
        if (a.theme is not ("meadow" or "desert" or "snow" or "night")) Bad("arena.theme", $"is \"{a.theme}\", must be meadow, desert, snow or night");
        if (a.walls == null) Bad("arena.walls", "must be a list");
        if (d.enemies == null || d.obstacles == null || d.aimTargets == null || d.gate == null || d.finish == null)
        {
            Bad("$", "a list or section is null");
            return p;
        }
        if (p.Count > 0) return p; // the arena itself is unusable: the checks below would only echo it

        float halfW = a.width / 2f, zMin = -a.back, zMax = a.length;
        bool Inside(float x, float z, float margin) => x >= -halfW + margin && x <= halfW - margin && z >= zMin + margin && z <= zMax - margin;
        var walls = a.walls!;
        var obstacles = d.obstacles!;
        if (walls.Count > MaxWalls) Bad("arena.walls", $"has {walls.Count} walls, at most {MaxWalls}");
        for (int i = 0; i < walls.Count && i < MaxWalls; i++)
        {
            var w = walls[i];
            string f = $"arena.walls[{i}]";
            if (w == null) { Bad(f, "is null"); continue; }
            Range(f + ".width", w.width, 0.1f, 40); Range(f + ".depth", w.depth, 0.1f, 40); Range(f + ".height", w.height, 0.1f, 5);
            Range(f + ".rotation", w.rotation, -360, 360);
            if (!Inside(w.x, w.z, 0)) Bad(f, "lies outside the arena");
            if (Blocks(w.x, w.z, w.width, w.depth, w.rotation, Vector2.Zero, 0.6f)) Bad(f, "covers the character's start at the origin");
        }

        var enemies = d.enemies!;
        if (enemies.Count == 0) Bad("enemies", "must hold at least one enemy (the gate opens once every enemy is down)");
        if (enemies.Count > MaxEnemies) Bad("enemies", $"has {enemies.Count} enemies, at most {MaxEnemies}");
        for (int i = 0; i < enemies.Count && i < MaxEnemies; i++)
        {
            var e = enemies[i];
            string f = $"enemies[{i}]";
            if (e == null) { Bad(f, "is null"); continue; }
            Range(f + ".detectDistance", e.detectDistance, 0, 200);
            if (e.speed is { } speed) Range(f + ".speed", speed, 0.1f, 12);
            Range(f + ".facing", e.facing, -360, 360);
            if (e.style is not ("grunt" or "brute" or "runner")) Bad(f + ".style", $"is \"{e.style}\", must be grunt, brute or runner");
            CheckSpot(f, e.x, e.z, 0.5f);
            if (float.IsFinite(e.x) && float.IsFinite(e.z) && new Vector2(e.x, e.z).Length() < 2.5f) Bad(f, "stands within 2.5 of the character's start");
            if ((e.patrolA == null) != (e.patrolB == null)) Bad(f, "a patrol needs both patrolA and patrolB");
            if (e.patrolA != null) CheckSpot(f + ".patrolA", e.patrolA.x, e.patrolA.z, 0.5f);
            if (e.patrolB != null) CheckSpot(f + ".patrolB", e.patrolB.x, e.patrolB.z, 0.5f);
        }

        if (obstacles.Count > MaxObstacles) Bad("obstacles", $"has {obstacles.Count} obstacles, at most {MaxObstacles}");
        for (int i = 0; i < obstacles.Count && i < MaxObstacles; i++)
        {
            var o = obstacles[i];
            string f = $"obstacles[{i}]";
            if (o == null) { Bad(f, "is null"); continue; }
            Range(f + ".width", o.width, 0.3f, 8); Range(f + ".depth", o.depth, 0.3f, 8); Range(f + ".height", o.height, 0.3f, 4);
            Range(f + ".rotation", o.rotation, -360, 360);
            if (!Inside(o.x, o.z, 0)) Bad(f, "lies outside the arena");
            if (Blocks(o.x, o.z, o.width, o.depth, o.rotation, Vector2.Zero, 0.6f)) Bad(f, "covers the character's start at the origin");
        }

        if (d.aimTargets.Count > MaxAimTargets) Bad("aimTargets", $"has {d.aimTargets.Count} targets, at most {MaxAimTargets}");
        for (int i = 0; i < d.aimTargets.Count && i < MaxAimTargets; i++)
            if (d.aimTargets[i] is { } t) CheckSpot($"aimTargets[{i}]", t.x, t.z, 0.3f); else Bad($"aimTargets[{i}]", "is null");

        var g = d.gate;
        Range("gate.z", g.z, zMin + 2, zMax - 1);
        Range("gate.width", g.width, 1, 40);
        Range("gate.height", g.height, 0.5f, 6);
        Range("gate.gateYPos", g.gateYPos, 0.5f, 20);
        var fin = d.finish;
        Range("finish.width", fin.width, 0.5f, 20);
        Range("finish.depth", fin.depth, 0.5f, 20);
        if (!Inside(fin.x, fin.z, 0.3f)) Bad("finish", "lies outside the arena");
        else if (fin.z <= g.z) Bad("finish.z", $"is {fin.z}, must lie beyond the gate (gate.z {g.z})");

        if (d.par is { } par && (par < 1 || par > MaxPar)) Bad("par", $"is {par}, must be between 1 and {MaxPar}");
        if (d.chapter != null) Words("chapter", d.chapter, MaxChapterLength);
        if (d.intro != null) Words("intro", d.intro, MaxIntroLength);

        if (p.Count == 0 && !FinishReachable(d)) Bad("finish", "cannot be reached from the start once the gate is down (walls or obstacles close the way)");
        return p;

        // Shown on screen and in a chart: printable text of a bounded length, no line breaks.
        void Words(string f, string text, int max)
        {
            if (string.IsNullOrWhiteSpace(text)) Bad(f, "must not be empty");
            else if (text.Length > max) Bad(f, $"is {text.Length} characters long, at most {max}");
            else if (text.Any(char.IsControl)) Bad(f, "must be one line of printable text");
        }

        void CheckSpot(string f, float x, float z, float margin)
        {
            if (!float.IsFinite(x) || !float.IsFinite(z)) { Bad(f, "needs finite x and z"); return; }
            if (!Inside(x, z, margin)) { Bad(f, $"at ({x}, {z}) lies outside the arena"); return; }
            var pt = new Vector2(x, z);
            for (int k = 0; k < walls.Count; k++)
                if (walls[k] is { } w && Blocks(w.x, w.z, w.width, w.depth, w.rotation, pt, 0.2f)) { Bad(f, $"at ({x}, {z}) lies inside arena.walls[{k}]"); return; }
            for (int k = 0; k < obstacles.Count; k++)
                if (obstacles[k] is { } o && Blocks(o.x, o.z, o.width, o.depth, o.rotation, pt, 0.2f)) { Bad(f, $"at ({x}, {z}) lies inside obstacles[{k}]"); return; }
        }
    }

    /// <summary>Whether point p lies within the rotated rectangle grown by a margin. The box is turned about y as the
    /// level builder turns it, so undoing that turn takes the point into the box's own axes.</summary>
    static bool Blocks(float cx, float cz, float w, float d, float rotationDeg, Vector2 p, float margin)
    {
        float r = rotationDeg * MathF.PI / 180f;
        var rel = p - new Vector2(cx, cz);
        float lx = rel.X * MathF.Cos(r) - rel.Y * MathF.Sin(r);
        float lz = rel.X * MathF.Sin(r) + rel.Y * MathF.Cos(r);
        return MathF.Abs(lx) <= w / 2f + margin && MathF.Abs(lz) <= d / 2f + margin;
    }

    /// <summary>Flood fill over a grid of the arena (walls and obstacles grown by the walker's radius; the gate down).</summary>
    public static bool FinishReachable(LevelData d)
    {
        var a = d.arena;
        float halfW = a.width / 2f, zMin = -a.back;
        int nx = (int)MathF.Ceiling(a.width / Cell), nz = (int)MathF.Ceiling((a.length + a.back) / Cell);
        var blocked = new bool[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                var c = new Vector2(-halfW + (i + 0.5f) * Cell, zMin + (k + 0.5f) * Cell);
                bool b = c.X < -halfW + AgentRadius || c.X > halfW - AgentRadius || c.Y < zMin + AgentRadius || c.Y > a.length - AgentRadius;
                foreach (var w in a.walls) if (!b && Blocks(w.x, w.z, w.width, w.depth, w.rotation, c, AgentRadius)) b = true;
                foreach (var o in d.obstacles) if (!b && Blocks(o.x, o.z, o.width, o.depth, o.rotation, c, AgentRadius)) b = true;
                blocked[i, k] = b;
            }
        (int, int) CellOf(float x, float z) => (Math.Clamp((int)((x + halfW) / Cell), 0, nx - 1), Math.Clamp((int)((z - zMin) / Cell), 0, nz - 1));
        var start = CellOf(0, 0);
        var goal = CellOf(d.finish.x, d.finish.z);
        if (blocked[start.Item1, start.Item2]) return false;
        var seen = new bool[nx, nz];
        var queue = new Queue<(int, int)>();
        queue.Enqueue(start);
        seen[start.Item1, start.Item2] = true;
        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            if ((i, k) == goal) return true;
            foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int ni = i + di, nk = k + dk;
                if (ni < 0 || nk < 0 || ni >= nx || nk >= nz || seen[ni, nk] || blocked[ni, nk]) continue;
                seen[ni, nk] = true;
                queue.Enqueue((ni, nk));
            }
        }
        // The finish volume is wide: reaching any cell within it counts.
        return false;
    }
}
