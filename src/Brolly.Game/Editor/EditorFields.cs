/*
 * Builds the side panel's rows for one selected item, each row pairing the text to show with a
 * function that turns a level into a stepped copy. Of picks the rows by the item's kind, and
 * Number and Choice wrap most of them, supplying the clamping or the cycling. Nothing is changed
 * here: a step returns a new level, and the caller decides what to do with it. Most steps start
 * from the value read when the row was built, so the rows must be built again after each change to
 * the level.
 */
using System.Globalization;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>The panel's rows for an item (or for the arena when nothing is selected), with the ranges the level
/// file allows: a step never leaves the range, so the panel cannot make a value the loader refuses.</summary>
public static class EditorFields
{
    /// <summary>
    /// The order of each list is the order in which steps go through it, and its first entry is
    /// where a value missing from the list lands.
    /// </summary>
    static readonly string[] Styles = { "grunt", "brute", "runner" };
    static readonly string[] Shapes = { "rect", "rounded" };
    static readonly string[] Themes = { "meadow", "desert", "snow", "night" };

    /// <summary>
    /// The order of the rows matters: the picture pairs them by index with the rectangles of
    /// EditorLayout.
    /// </summary>
    public static List<EditorField> Of(LevelData d, EditorItem item, Tuning tuning)
    {
        var f = new List<EditorField>();
        switch (item.Kind)
        {
            // The guard covers all three kinds, so a patrol handle shows its enemy's rows. An
            // index past the end of the list, as after a removal, falls through to the arena's
            // rows instead of throwing.
            case EditorItemKind.Enemy or EditorItemKind.PatrolA or EditorItemKind.PatrolB when item.Index < d.enemies.Count:
            {
                int i = item.Index;
                var e = d.enemies[i];
                // Applies a change to this enemy in the level handed to the step, not in the one
                // the rows were built from.
                LevelData E(LevelData l, Func<EnemyData, EnemyData> c) => LevelEdits.WithEnemy(l, i, c);
                // x and z go through MoveTo, which takes a whole point, so each row passes the
                // other coordinate as the stepped level has it.
                f.Add(Number("x", e.x, 0.5f, -20, 20, (l, v) => LevelEdits.MoveTo(l, new(EditorItemKind.Enemy, i), new(v, l.enemies[i].z))));
                f.Add(Number("z", e.z, 0.5f, -20, 80, (l, v) => LevelEdits.MoveTo(l, new(EditorItemKind.Enemy, i), new(l.enemies[i].x, v))));
                f.Add(Choice("style", e.style, Styles, (l, s) => E(l, x => x with { style = s })));
                // A null speed means the tuning's base speed. The first step starts from that base
                // and writes an explicit speed: with a base of 4, a step up gives 4.5. Stepping
                // does not bring the null back.
                f.Add(new EditorField("speed", e.speed is { } sp ? Num(sp) : $"base ({Num(tuning.enemyBaseSpeed)})",
                    (l, dir) => E(l, x => x with { speed = Clamp((x.speed ?? tuning.enemyBaseSpeed) + dir * 0.5f, 0.5f, 12) })));
                f.Add(Number("detect distance", e.detectDistance, 0.5f, 0, 200, (l, v) => E(l, x => x with { detectDistance = v })));
                // Facing stops at the ends and does not wrap: a step up from 180 stays at 180.
                f.Add(Number("facing", e.facing, 15, -180, 180, (l, v) => E(l, x => x with { facing = v })));
                // The direction is ignored, so − and + both toggle.
                f.Add(new EditorField("patrol", e.patrolA != null ? "on" : "off", (l, _) => LevelEdits.TogglePatrol(l, i)));
                if (e.patrolA is { } a && e.patrolB is { } b)
                {
                    // A step moves the handle along x only and keeps the z it had when the row was
                    // built. The same goes for B.
                    f.Add(new EditorField("patrol A", $"{Num(a.x)}, {Num(a.z)}", (l, dir) => LevelEdits.MoveTo(l, new(EditorItemKind.PatrolA, i), new(a.x + dir * 0.5f, a.z))));
                    f.Add(new EditorField("patrol B", $"{Num(b.x)}, {Num(b.z)}", (l, dir) => LevelEdits.MoveTo(l, new(EditorItemKind.PatrolB, i), new(b.x + dir * 0.5f, b.z))));
                }
                break;
            }
            case EditorItemKind.Obstacle when item.Index < d.obstacles.Count:
            {
                int i = item.Index;
                var o = d.obstacles[i];
                LevelData O(LevelData l, Func<ObstacleData, ObstacleData> c) => LevelEdits.WithObstacle(l, i, c);
                // The level stores a flag, shown here as a choice of two words. With two options,
                // a step either way swaps them.
                f.Add(Choice("kind", o.breakable ? "crate" : "stone", new[] { "stone", "crate" }, (l, s) => O(l, x => x with { breakable = s == "crate" })));
                f.Add(Number("x", o.x, 0.5f, -20, 20, (l, v) => O(l, x => x with { x = v })));
                f.Add(Number("z", o.z, 0.5f, -20, 80, (l, v) => O(l, x => x with { z = v })));
                f.Add(Number("width", o.width, 0.1f, 0.3f, 8, (l, v) => O(l, x => x with { width = v })));
                f.Add(Number("depth", o.depth, 0.1f, 0.3f, 8, (l, v) => O(l, x => x with { depth = v })));
                f.Add(Number("height", o.height, 0.1f, 0.3f, 4, (l, v) => O(l, x => x with { height = v })));
                f.Add(Number("rotation", o.rotation, 15, -180, 180, (l, v) => O(l, x => x with { rotation = v })));
                break;
            }
            case EditorItemKind.Wall when item.Index < d.arena.walls.Count:
            {
                int i = item.Index;
                var w = d.arena.walls[i];
                LevelData W(LevelData l, Func<BoxData, BoxData> c) => LevelEdits.WithWall(l, i, c);
                f.Add(Number("x", w.x, 0.5f, -20, 20, (l, v) => W(l, x => x with { x = v })));
                f.Add(Number("z", w.z, 0.5f, -20, 80, (l, v) => W(l, x => x with { z = v })));
                f.Add(Number("width", w.width, 0.5f, 0.1f, 40, (l, v) => W(l, x => x with { width = v })));
                f.Add(Number("depth", w.depth, 0.1f, 0.1f, 40, (l, v) => W(l, x => x with { depth = v })));
                f.Add(Number("height", w.height, 0.1f, 0.1f, 5, (l, v) => W(l, x => x with { height = v })));
                f.Add(Number("rotation", w.rotation, 15, -180, 180, (l, v) => W(l, x => x with { rotation = v })));
                break;
            }
            case EditorItemKind.Gate:
                f.Add(Number("z", d.gate.z, 0.5f, -18, 79, (l, v) => l with { gate = l.gate with { z = v } }));
                f.Add(Number("width", d.gate.width, 0.5f, 1, 40, (l, v) => l with { gate = l.gate with { width = v } }));
                f.Add(Number("height", d.gate.height, 0.1f, 0.5f, 6, (l, v) => l with { gate = l.gate with { height = v } }));
                f.Add(Number("sinks to", d.gate.gateYPos, 0.5f, 0.5f, 20, (l, v) => l with { gate = l.gate with { gateYPos = v } }));
                break;
            case EditorItemKind.Finish:
                f.Add(Number("x", d.finish.x, 0.5f, -20, 20, (l, v) => l with { finish = l.finish with { x = v } }));
                f.Add(Number("z", d.finish.z, 0.5f, -20, 80, (l, v) => l with { finish = l.finish with { z = v } }));
                f.Add(Number("width", d.finish.width, 0.5f, 0.5f, 20, (l, v) => l with { finish = l.finish with { width = v } }));
                f.Add(Number("depth", d.finish.depth, 0.5f, 0.5f, 20, (l, v) => l with { finish = l.finish with { depth = v } }));
                break;
            default:
                // Stepping the name returns the same level, which EditorDocument.Change drops as
                // no change. Typed text arrives through SetText.
                f.Add(new EditorField("name", d.name, (l, _) => l) { SetText = (l, s) => l with { name = s } });
                // With no par set, the row shows the level's automatic par and the first step
                // counts from it: an automatic 3 stepped up is written as an explicit 4.
                f.Add(new EditorField("par", d.par is { } p ? $"{p} throws" : $"auto ({d.Par})",
                    (l, dir) => l with { par = Math.Clamp((l.par ?? l.Par) + dir, 1, LevelValidator.MaxPar) }));
                f.Add(Number("width", d.arena.width, 1, 4, 40, (l, v) => l with { arena = l.arena with { width = v } }));
                f.Add(Number("back", d.arena.back, 1, 1, 20, (l, v) => l with { arena = l.arena with { back = v } }));
                f.Add(Number("length", d.arena.length, 1, 8, 80, (l, v) => l with { arena = l.arena with { length = v } }));
                f.Add(Number("wall height", d.arena.wallHeight, 0.1f, 0.3f, 5, (l, v) => l with { arena = l.arena with { wallHeight = v } }));
                f.Add(Choice("shape", d.arena.shape, Shapes, (l, s) => l with { arena = l.arena with { shape = s } }));
                f.Add(Choice("theme", d.arena.theme, Themes, (l, s) => l with { arena = l.arena with { theme = s } }));
                break;
        }
        return f;
    }

    /// <summary>
    /// The value is captured when the row is built, so calling the same step twice gives the same
    /// result, not two steps. A value near the limit stops on it: 79.8 stepped up by 0.5 with a
    /// maximum of 80 gives 80. A value already outside the range is brought to the nearest limit.
    /// </summary>
    static EditorField Number(string name, float value, float step, float min, float max, Func<LevelData, float, LevelData> set) =>
        new(name, Num(value), (l, dir) => set(l, Clamp(value + dir * step, min, max)));

    static EditorField Choice(string name, string value, string[] options, Func<LevelData, string, LevelData> set) =>
        new(name, value, (l, dir) =>
        {
            int at = Array.IndexOf(options, value);
            // The remainder is made positive because C# keeps the sign of the left operand: from
            // index 0 of 3 a step down gives (-1 % 3 + 3) % 3 = 2, the last option. A value not in
            // the list goes to the first option whichever way it is stepped.
            int next = ((at < 0 ? 0 : at + dir) % options.Length + options.Length) % options.Length;
            return set(l, options[next]);
        });

    static float Clamp(float v, float min, float max) => LevelEdits.Round(Math.Clamp(v, min, max));

    /// <summary>
    /// The invariant culture keeps a decimal point on every system. At most two decimals are shown,
    /// so 3 reads "3" and 0.25 reads "0.25".
    /// </summary>
    public static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
