using System.Numerics;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>The editor's changes to a level, each a pure function from one level to the next, so undo is keeping
/// the old level. Positions are ground x and z; values are kept to centimetres so what is saved reads back the same.</summary>
public static class LevelEdits
{
    /// <summary>The level a new editor starts from: the default arena, gate and finish, and no enemy yet.</summary>
    public static LevelData NewLevel() => new()
    {
        name = "My level",
        arena = new ArenaData(),
        enemies = new(),
        gate = new GateData { z = 22 },
        finish = new FinishData { z = 26 },
    };

    public static float Round(float v) => MathF.Round(v * 100f) / 100f;

    public static Vector2 Round(Vector2 p) => new(Round(p.X), Round(p.Y));

    /// <summary>Where an item stands on the ground, or null when the level has no such item.</summary>
    public static Vector2? PositionOf(LevelData d, EditorItem item) => item.Kind switch
    {
        EditorItemKind.Enemy when item.Index < d.enemies.Count => new Vector2(d.enemies[item.Index].x, d.enemies[item.Index].z),
        EditorItemKind.PatrolA when item.Index < d.enemies.Count && d.enemies[item.Index].patrolA is { } a => new Vector2(a.x, a.z),
        EditorItemKind.PatrolB when item.Index < d.enemies.Count && d.enemies[item.Index].patrolB is { } b => new Vector2(b.x, b.z),
        EditorItemKind.Obstacle when item.Index < d.obstacles.Count => new Vector2(d.obstacles[item.Index].x, d.obstacles[item.Index].z),
        EditorItemKind.Wall when item.Index < d.arena.walls.Count => new Vector2(d.arena.walls[item.Index].x, d.arena.walls[item.Index].z),
        EditorItemKind.Gate => new Vector2(0, d.gate.z),
        EditorItemKind.Finish => new Vector2(d.finish.x, d.finish.z),
        _ => null,
    };

    public static bool Exists(LevelData d, EditorItem item) => PositionOf(d, item) != null;

    /// <summary>Moves an item; an enemy takes its patrol along, the gate only moves along z.</summary>
    public static LevelData MoveTo(LevelData d, EditorItem item, Vector2 at)
    {
        at = Round(at);
        switch (item.Kind)
        {
            case EditorItemKind.Enemy:
                return WithEnemy(d, item.Index, e =>
                {
                    var shift = at - new Vector2(e.x, e.z);
                    Point2? Shift(Point2? p) => p == null ? null : new Point2 { x = Round(p.x + shift.X), z = Round(p.z + shift.Y) };
                    return e with { x = at.X, z = at.Y, patrolA = Shift(e.patrolA), patrolB = Shift(e.patrolB) };
                });
            case EditorItemKind.PatrolA:
                return WithEnemy(d, item.Index, e => e with { patrolA = new Point2 { x = at.X, z = at.Y } });
            case EditorItemKind.PatrolB:
                return WithEnemy(d, item.Index, e => e with { patrolB = new Point2 { x = at.X, z = at.Y } });
            case EditorItemKind.Obstacle:
                return WithObstacle(d, item.Index, o => o with { x = at.X, z = at.Y });
            case EditorItemKind.Wall:
                return WithWall(d, item.Index, w => w with { x = at.X, z = at.Y });
            case EditorItemKind.Gate:
                return d with { gate = d.gate with { z = at.Y } };
            case EditorItemKind.Finish:
                return d with { finish = d.finish with { x = at.X, z = at.Y } };
            default:
                return d;
        }
    }

    /// <summary>Turns an item about y: an enemy's facing, a block's or a wall's rotation, kept within ±180.</summary>
    public static LevelData Rotate(LevelData d, EditorItem item, float degrees)
    {
        static float Turn(float a, float by)
        {
            float r = (a + by) % 360f;
            if (r > 180f) r -= 360f;
            if (r <= -180f) r += 360f;
            return Round(r);
        }
        return item.Kind switch
        {
            EditorItemKind.Enemy => WithEnemy(d, item.Index, e => e with { facing = Turn(e.facing, degrees) }),
            EditorItemKind.Obstacle => WithObstacle(d, item.Index, o => o with { rotation = Turn(o.rotation, degrees) }),
            EditorItemKind.Wall => WithWall(d, item.Index, w => w with { rotation = Turn(w.rotation, degrees) }),
            _ => d,
        };
    }

    /// <summary>Removes an item; a patrol handle removes the enemy's patrol. The gate and finish stay.</summary>
    public static LevelData Delete(LevelData d, EditorItem item) => item.Kind switch
    {
        EditorItemKind.Enemy when item.Index < d.enemies.Count => d with { enemies = Without(d.enemies, item.Index) },
        EditorItemKind.PatrolA or EditorItemKind.PatrolB => WithEnemy(d, item.Index, e => e with { patrolA = null, patrolB = null }),
        EditorItemKind.Obstacle when item.Index < d.obstacles.Count => d with { obstacles = Without(d.obstacles, item.Index) },
        EditorItemKind.Wall when item.Index < d.arena.walls.Count => d with { arena = d.arena with { walls = Without(d.arena.walls, item.Index) } },
        _ => d,
    };

    /// <summary>Places what the tool makes at a point and says which item it is.</summary>
    public static (LevelData Level, EditorItem Item) Add(LevelData d, EditorTool tool, Vector2 at)
    {
        at = Round(at);
        switch (tool)
        {
            case EditorTool.Enemy:
                return (d with { enemies = With(d.enemies, new EnemyData { x = at.X, z = at.Y }) }, new(EditorItemKind.Enemy, d.enemies.Count));
            case EditorTool.Stone:
            case EditorTool.Crate:
                var o = new ObstacleData { x = at.X, z = at.Y, breakable = tool == EditorTool.Crate };
                return (d with { obstacles = With(d.obstacles, o) }, new(EditorItemKind.Obstacle, d.obstacles.Count));
            case EditorTool.Wall:
                var w = new BoxData { x = at.X, z = at.Y, width = 4, depth = 0.6f, height = 1.4f };
                return (d with { arena = d.arena with { walls = With(d.arena.walls, w) } }, new(EditorItemKind.Wall, d.arena.walls.Count));
            default:
                return (d, EditorItem.None);
        }
    }

    /// <summary>Gives an enemy a patrol two metres either side of it, or takes its patrol away.</summary>
    public static LevelData TogglePatrol(LevelData d, int enemy) => WithEnemy(d, enemy, e => e.patrolA != null
        ? e with { patrolA = null, patrolB = null }
        : e with { patrolA = new Point2 { x = Round(e.x - 2), z = e.z }, patrolB = new Point2 { x = Round(e.x + 2), z = e.z } });

    /// <summary>The item under a ground point: patrol handles first, then enemies, blocks, the finish, walls and the gate.</summary>
    public static EditorItem HitTest(LevelData d, Vector2 p, float reach)
    {
        for (int i = d.enemies.Count - 1; i >= 0; i--)
        {
            var e = d.enemies[i];
            if (e.patrolA is { } a && Vector2.Distance(p, new Vector2(a.x, a.z)) <= reach * 0.8f) return new(EditorItemKind.PatrolA, i);
            if (e.patrolB is { } b && Vector2.Distance(p, new Vector2(b.x, b.z)) <= reach * 0.8f) return new(EditorItemKind.PatrolB, i);
        }
        for (int i = d.enemies.Count - 1; i >= 0; i--)
            if (Vector2.Distance(p, new Vector2(d.enemies[i].x, d.enemies[i].z)) <= reach) return new(EditorItemKind.Enemy, i);
        for (int i = d.obstacles.Count - 1; i >= 0; i--)
        {
            var o = d.obstacles[i];
            if (InBox(p, o.x, o.z, o.width, o.depth, o.rotation, 0.1f)) return new(EditorItemKind.Obstacle, i);
        }
        if (InBox(p, d.finish.x, d.finish.z, d.finish.width, d.finish.depth, 0, 0.1f)) return EditorItem.Finish;
        for (int i = d.arena.walls.Count - 1; i >= 0; i--)
        {
            var w = d.arena.walls[i];
            if (InBox(p, w.x, w.z, w.width, w.depth, w.rotation, 0.15f)) return new(EditorItemKind.Wall, i);
        }
        if (MathF.Abs(p.Y - d.gate.z) <= 0.5f && MathF.Abs(p.X) <= d.arena.width / 2f + 0.3f) return EditorItem.Gate;
        return EditorItem.None;
    }

    /// <summary>Whether a point lies in a box turned by <paramref name="rotationDeg"/> about y, grown by a margin.</summary>
    public static bool InBox(Vector2 p, float cx, float cz, float w, float dp, float rotationDeg, float margin)
    {
        var local = ToLocal(p - new Vector2(cx, cz), rotationDeg);
        return MathF.Abs(local.X) <= w / 2f + margin && MathF.Abs(local.Y) <= dp / 2f + margin;
    }

    /// <summary>The four ground corners of a turned box, in order round it (for outlines).</summary>
    public static Vector2[] Corners(float cx, float cz, float w, float dp, float rotationDeg)
    {
        var c = new Vector2(cx, cz);
        return new[]
        {
            c + ToWorld(new Vector2(-w / 2, -dp / 2), rotationDeg), c + ToWorld(new Vector2(w / 2, -dp / 2), rotationDeg),
            c + ToWorld(new Vector2(w / 2, dp / 2), rotationDeg), c + ToWorld(new Vector2(-w / 2, dp / 2), rotationDeg),
        };
    }

    // A turn about y by θ (degrees, as the transform's Euler angles): x' = x cos θ + z sin θ, z' = −x sin θ + z cos θ.
    static Vector2 ToWorld(Vector2 v, float deg)
    {
        float r = deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    static Vector2 ToLocal(Vector2 v, float deg) => ToWorld(v, -deg);

    public static LevelData WithEnemy(LevelData d, int i, Func<EnemyData, EnemyData> change) =>
        i < 0 || i >= d.enemies.Count ? d : d with { enemies = Replace(d.enemies, i, change(d.enemies[i])) };

    public static LevelData WithObstacle(LevelData d, int i, Func<ObstacleData, ObstacleData> change) =>
        i < 0 || i >= d.obstacles.Count ? d : d with { obstacles = Replace(d.obstacles, i, change(d.obstacles[i])) };

    public static LevelData WithWall(LevelData d, int i, Func<BoxData, BoxData> change) =>
        i < 0 || i >= d.arena.walls.Count ? d : d with { arena = d.arena with { walls = Replace(d.arena.walls, i, change(d.arena.walls[i])) } };

    // Lists are copied, never changed in place: the undo history keeps the old ones.
    static List<T> Replace<T>(List<T> list, int i, T value) { var copy = new List<T>(list); copy[i] = value; return copy; }
    static List<T> With<T>(List<T> list, T value) { var copy = new List<T>(list) { value }; return copy; }
    static List<T> Without<T>(List<T> list, int i) { var copy = new List<T>(list); copy.RemoveAt(i); return copy; }
}
