using System.Collections;
using System.Reflection;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary>What the validator asks of each number, and the order it reports in: the editor lists the problems to
/// the player as they come, and a field's path is what it marks.</summary>
public class LevelValidatorTests
{
    /// <summary>A good level with one of every kind of item, each clear of the others.</summary>
    static LevelData Level() => new()
    {
        name = "T",
        arena = new ArenaData { width = 12, back = 4, length = 26, walls = [new BoxData { x = 4, z = 14 }] },
        enemies = [new EnemyData { x = 0, z = 9, speed = 3, patrolA = new Point2 { x = -2, z = 9 }, patrolB = new Point2 { x = 2, z = 9 } }],
        obstacles = [new ObstacleData { x = -3, z = 12 }],
        aimTargets = [new Point2 { x = 3, z = 5 }],
        gate = new GateData { z = 18 },
        finish = new FinishData { z = 22 },
    };

    [Fact]
    public void TheFixtureIsAGoodLevel() => Assert.Empty(LevelValidator.Validate("t.json", Level()));

    /// <summary>(field as the file spells it, smallest, largest) as levels/README.md gives them; gate.z's ends are
    /// the fixture's arena's (back 4, length 26).</summary>
    public static TheoryData<string, float, float> Ranges => new()
    {
        { "arena.width", 4, 40 },
        { "arena.back", 1, 20 },
        { "arena.length", 8, 80 },
        { "arena.wallHeight", 0.3f, 5 },
        { "arena.walls[0].width", 0.1f, 40 },
        { "arena.walls[0].depth", 0.1f, 40 },
        { "arena.walls[0].height", 0.1f, 5 },
        { "arena.walls[0].rotation", -360, 360 },
        { "enemies[0].detectDistance", 0, 200 },
        { "enemies[0].speed", 0.1f, 12 },
        { "enemies[0].facing", -360, 360 },
        { "obstacles[0].width", 0.3f, 8 },
        { "obstacles[0].depth", 0.3f, 8 },
        { "obstacles[0].height", 0.3f, 4 },
        { "obstacles[0].rotation", -360, 360 },
        { "gate.z", -2, 25 },
        { "gate.width", 1, 40 },
        { "gate.height", 0.5f, 6 },
        { "gate.gateYPos", 0.5f, 20 },
        { "finish.width", 0.5f, 20 },
        { "finish.depth", 0.5f, 20 },
    };

    [Theory, MemberData(nameof(Ranges))]
    public void ANumberIsAcceptedAtItsEndsAndRefusedPastThemUnderItsOwnPath(string field, float min, float max)
    {
        List<LevelProblem> ProblemsAt(float v)
        {
            var level = Level();
            Set(level, field, v);
            return LevelValidator.Validate("t.json", level).Where(p => p.Field == field).ToList();
        }

        Assert.Empty(ProblemsAt(min));
        Assert.Empty(ProblemsAt(max));
        foreach (var v in new[] { min - 1, max + 1 })
            Assert.Equal($"is {v}, must be between {min} and {max}", Assert.Single(ProblemsAt(v)).Message);
        foreach (var v in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            Assert.Equal("must be a finite number", Assert.Single(ProblemsAt(v)).Message);
    }

    /// <summary>Every number a level file can hold, positions too, is refused when it is not a number at all: a field
    /// added to the format without a check of its own fails here.</summary>
    [Fact]
    public void NoNumberInTheFileGetsThroughUnchecked()
    {
        var fields = new List<(string path, string owner)>();
        Numbers(Level(), "", fields);
        Assert.Contains(("enemies[0].patrolB.z", "enemies[0].patrolB"), fields);
        foreach (var (path, owner) in fields)
            foreach (var v in new[] { float.NaN, float.PositiveInfinity })
            {
                var level = Level();
                Set(level, path, v);
                var problems = LevelValidator.Validate("t.json", level);
                Assert.True(problems.Any(p => p.Field == owner || p.Field.StartsWith(owner + ".", StringComparison.Ordinal)), $"{path} = {v} was not refused");
            }
    }

    /// <summary>(the file, every line the validator gives for it, in order)</summary>
    public static TheoryData<string, string[]> Reports => new()
    {
        {
            // A problem in every part: reported part by part in the file's order, each item's numbers before its
            // words before where it stands.
            """
            { "name": "T", "par": 31, "chapter": "", "intro": "two\nlines",
              "arena": { "width": 12, "back": 4, "length": 26,
                "walls": [ { "x": 4, "z": 14, "height": 9 }, { "x": 0, "z": 0 } ] },
              "enemies": [ { "x": 0, "z": 9, "style": "boss", "detectDistance": -1, "patrolA": { "x": -2, "z": 9 } },
                           { "x": 4, "z": 14 } ],
              "obstacles": [ { "x": -3, "z": 12, "height": 5 } ],
              "aimTargets": [ { "x": 3, "z": 5 }, null ],
              "gate": { "z": 18, "height": 7 },
              "finish": { "z": 10, "depth": 0.2 } }
            """,
            [
                "t.json: arena.walls[0].height: is 9, must be between 0.1 and 5",
                "t.json: arena.walls[1]: covers the character's start at the origin",
                "t.json: enemies[0].detectDistance: is -1, must be between 0 and 200",
                "t.json: enemies[0].style: is \"boss\", must be grunt, brute or runner",
                "t.json: enemies[0]: a patrol needs both patrolA and patrolB",
                "t.json: enemies[1]: at (4, 14) lies inside arena.walls[0]",
                "t.json: obstacles[0].height: is 5, must be between 0.3 and 4",
                "t.json: aimTargets[1]: is null",
                "t.json: gate.height: is 7, must be between 0.5 and 6",
                "t.json: finish.depth: is 0.2, must be between 0.5 and 20",
                "t.json: finish.z: is 10, must lie beyond the gate (gate.z 18)",
                "t.json: par: is 31, must be between 1 and 30",
                "t.json: chapter: must not be empty",
                "t.json: intro: must be one line of printable text",
            ]
        },
        {
            // An arena that cannot be placed against ends the check: the enemy's bad style is not reached.
            """
            { "name": "T",
              "arena": { "width": 50, "shape": "square", "theme": "day", "walls": null },
              "enemies": [ { "x": 0, "z": 9, "style": "boss" } ], "gate": { "z": 18 }, "finish": { "z": 22 } }
            """,
            [
                "t.json: arena.width: is 50, must be between 4 and 40",
                "t.json: arena.shape: is \"square\", must be \"rect\" or \"rounded\"",
                "t.json: arena.theme: is \"day\", must be meadow, desert, snow or night",
                "t.json: arena.walls: must be a list",
            ]
        },
        {
            // Too many of a kind: said once, and only the first so many are looked at.
            "{ \"name\": \"T\", \"arena\": { \"width\": 12, \"back\": 4, \"length\": 26 }, \"gate\": { \"z\": 18 }, \"finish\": { \"z\": 22 }, "
                + "\"enemies\": [ { \"x\": 0, \"z\": 9 } ], "
                + "\"aimTargets\": [ " + string.Join(", ", Enumerable.Repeat("{ \"x\": 30, \"z\": 5 }", 12)) + " ] }",
            [
                "t.json: aimTargets: has 12 targets, at most 10",
                .. Enumerable.Range(0, 10).Select(i => $"t.json: aimTargets[{i}]: at (30, 5) lies outside the arena"),
            ]
        },
    };

    [Theory, MemberData(nameof(Reports))]
    public void ProblemsAreReportedInTheFilesOrderWordForWord(string text, string[] lines)
    {
        var problems = new List<LevelProblem>();
        Assert.Null(LevelLoader.TryParse("t.json", text, problems));
        Assert.Equal(lines, problems.Select(p => p.ToString()));
    }

    /// <summary>Sets the number at a path as the validator names it ("enemies[0].patrolB.z"); each step is the
    /// member of that name, so the path is also the file's own spelling.</summary>
    static void Set(object level, string path, float v)
    {
        object target = level;
        var steps = path.Split('.');
        foreach (var step in steps[..^1]) target = Step(target, step);
        var prop = target.GetType().GetProperty(steps[^1]) ?? throw new ArgumentException($"no {steps[^1]} in {path}");
        prop.SetValue(target, v);
    }

    static object Step(object from, string step)
    {
        int bracket = step.IndexOf('[', StringComparison.Ordinal);
        string name = bracket < 0 ? step : step[..bracket];
        var value = from.GetType().GetProperty(name)!.GetValue(from)!;
        return bracket < 0 ? value : ((IList)value)[int.Parse(step[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
    }

    /// <summary>Every number under an object, with the path of the part that holds it.</summary>
    static void Numbers(object part, string at, List<(string path, string owner)> found)
    {
        foreach (var prop in part.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!prop.CanWrite) continue;
            string path = at.Length == 0 ? prop.Name : $"{at}.{prop.Name}";
            if (prop.PropertyType == typeof(float) || prop.PropertyType == typeof(float?)) found.Add((path, at));
            else if (prop.GetValue(part) is IList list)
                for (int i = 0; i < list.Count; i++) Numbers(list[i]!, $"{path}[{i}]", found);
            else if (prop.GetValue(part) is { } inner && inner.GetType().Namespace == typeof(LevelData).Namespace) Numbers(inner, path, found);
        }
    }
}
