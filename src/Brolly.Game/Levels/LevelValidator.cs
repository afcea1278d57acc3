using System.Numerics;
using Brolly.Engine.Services;

namespace Brolly.Game.Levels;

/// <summary>
/// Checks a parsed level beyond its shape: values in range, things inside the arena and not inside walls, and a
/// finish the character can walk to once the gate is down. Each problem names the field's path.
/// </summary>
public static partial class LevelValidator
{
    const float AgentRadius = 0.4f;
    public const int MaxEnemies = 40, MaxObstacles = 60, MaxWalls = 40, MaxAimTargets = 10, MaxNameLength = 60;
    public const int MaxPar = 30, MaxChapterLength = 24, MaxIntroLength = 70;

    public static List<LevelProblem> Validate(string file, LevelData d)
    {
        var c = new Check(file, d);
        Name(c, d.name);
        if (!ArenaUsable(c, d)) return c.Problems;
        foreach (var kind in ItemKinds) kind.CheckAll(c, d);

        var a = d.arena;
        var g = d.gate;
        // Where the gate stands is measured against the arena: room behind it for the start, in front for the finish.
        c.Range("gate.z", g.z, -a.back + 2, a.length - 1);
        c.Fields("gate", g, GateSizes, []);
        c.Fields("finish", d.finish, FinishSizes, []);
        FinishBeyondGate(c, d.finish, g);

        if (d.par is { } par && (par < 1 || par > MaxPar)) c.Bad("par", $"is {par}, must be between 1 and {MaxPar}");
        if (d.chapter != null) Words(c, "chapter", d.chapter, MaxChapterLength);
        if (d.intro != null) Words(c, "intro", d.intro, MaxIntroLength);

        if (c.Problems.Count == 0 && !FinishReachable(d)) c.Bad("finish", "cannot be reached from the start once the gate is down (walls or obstacles close the way)");
        if (c.Problems.Count == 0) Fair(c, d);
        return c.Problems;
    }

    static void Name(Check c, string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) c.Bad("name", "must not be empty");
        else if (name.Length > MaxNameLength) c.Bad("name", $"is {name.Length} characters long, at most {MaxNameLength}");
        else if (PrintableText.FirstUnprintable(name) is { } ch) c.Bad("name", $"holds the unprintable character {ch}; a name is printable text on one line");
    }

    /// <summary>Whether the arena and every list are there and sound enough to place things against. Any problem so
    /// far stops the check: the checks after it would only echo it.</summary>
    static bool ArenaUsable(Check c, LevelData d)
    {
        var a = d.arena;
        if (a == null) { c.Bad("arena", "is missing"); return false; }
        c.Fields("arena", a, ArenaNumbers, ArenaWords);
        if (a.walls == null) c.Bad("arena.walls", "must be a list");
        if (d.enemies == null || d.obstacles == null || d.aimTargets == null || d.gate == null || d.finish == null)
        {
            c.Bad("$", "a list or section is null");
            return false;
        }
        return c.Problems.Count == 0;
    }

    /// <summary>A wall or an obstacle: its centre within the arena, its footprint off the character's start.</summary>
    static void ClearOfStart(Check c, string f, float x, float z, float width, float depth, float rotation)
    {
        if (!c.Inside(x, z, 0)) c.Bad(f, "lies outside the arena");
        if (WalkGrid.Blocks(x, z, width, depth, rotation, Vector2.Zero, 0.6f)) c.Bad(f, "covers the character's start at the origin");
    }

    static void PlaceEnemy(Check c, EnemyData e, string f)
    {
        c.Spot(f, e.x, e.z, 0.5f);
        if (float.IsFinite(e.x) && float.IsFinite(e.z) && new Vector2(e.x, e.z).Length() < 2.5f) c.Bad(f, "stands within 2.5 of the character's start");
        if ((e.patrolA == null) != (e.patrolB == null)) c.Bad(f, "a patrol needs both patrolA and patrolB");
        if (e.patrolA != null) c.Spot(f + ".patrolA", e.patrolA.x, e.patrolA.z, 0.5f);
        if (e.patrolB != null) c.Spot(f + ".patrolB", e.patrolB.x, e.patrolB.z, 0.5f);
    }

    static void FinishBeyondGate(Check c, FinishData fin, GateData g)
    {
        if (!c.Inside(fin.x, fin.z, 0.3f)) c.Bad("finish", "lies outside the arena");
        else if (fin.z <= g.z) c.Bad("finish.z", $"is {fin.z}, must lie beyond the gate (gate.z {g.z})");
    }

    // Shown on screen and in a chart: printable text of a bounded length, no line breaks.
    static void Words(Check c, string f, string text, int max)
    {
        if (string.IsNullOrWhiteSpace(text)) c.Bad(f, "must not be empty");
        else if (text.Length > max) c.Bad(f, $"is {text.Length} characters long, at most {max}");
        else if (text.Any(char.IsControl)) c.Bad(f, "must be one line of printable text");
    }

    /// <summary>One level being checked: the problems found so far, and the arena things are placed against (read
    /// only once <see cref="ArenaUsable"/> has passed).</summary>
    sealed class Check(string file, LevelData level)
    {
        public List<LevelProblem> Problems { get; } = new();

        public void Bad(string field, string msg) => Problems.Add(new LevelProblem(file, field, msg));

        public void Range(string field, float v, float min, float max)
        {
            if (!float.IsFinite(v)) Bad(field, "must be a finite number");
            else if (v < min || v > max) Bad(field, $"is {v}, must be between {min} and {max}");
        }

        /// <summary>The numbers of one part of the file, then its words, each named by its path under <paramref name="at"/>.</summary>
        public void Fields<T>(string at, T part, NumberField<T>[] numbers, WordField<T>[] words)
        {
            foreach (var n in numbers)
                if (n.Get(part) is { } v) Range($"{at}.{n.Name}", v, n.Min, n.Max);
            foreach (var w in words)
                if (w.Get(part) is var v && !w.Words.Contains(v)) Bad($"{at}.{w.Name}", $"is \"{v}\", must be {w.Said}");
        }

        public bool Inside(float x, float z, float margin)
        {
            var a = level.arena;
            float halfW = a.width / 2f, zMin = -a.back, zMax = a.length;
            return x >= -halfW + margin && x <= halfW - margin && z >= zMin + margin && z <= zMax - margin;
        }

        /// <summary>A point something stands on: finite, inside the arena by the margin, and in no wall or obstacle
        /// (every one the file lists, those past the cap too).</summary>
        public void Spot(string f, float x, float z, float margin)
        {
            if (!float.IsFinite(x) || !float.IsFinite(z)) { Bad(f, "needs finite x and z"); return; }
            if (!Inside(x, z, margin)) { Bad(f, $"at ({x}, {z}) lies outside the arena"); return; }
            var pt = new Vector2(x, z);
            var walls = level.arena.walls;
            for (int k = 0; k < walls.Count; k++)
                if (walls[k] is { } w && WalkGrid.Blocks(w.x, w.z, w.width, w.depth, w.rotation, pt, 0.2f)) { Bad(f, $"at ({x}, {z}) lies inside arena.walls[{k}]"); return; }
            var obstacles = level.obstacles;
            for (int k = 0; k < obstacles.Count; k++)
                if (obstacles[k] is { } o && WalkGrid.Blocks(o.x, o.z, o.width, o.depth, o.rotation, pt, 0.2f)) { Bad(f, $"at ({x}, {z}) lies inside obstacles[{k}]"); return; }
        }
    }

    /// <summary>Whether the character can walk from the start to the finish point once the gate is down (walls and
    /// obstacles grown by the walker's radius).</summary>
    public static bool FinishReachable(LevelData d) =>
        new WalkGrid(d, AgentRadius, gateUp: false).Connected(Vector2.Zero, new Vector2(d.finish.x, d.finish.z));
}
