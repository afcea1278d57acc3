/*
 * Feeds level texts, and one tuning text, to the loaders and checks both ways a load can end: data
 * with its defaults filled in and an empty problem list, or null and problems that name the file,
 * the field and the reason. The caller owns the problem list and the loader adds to it, so a test
 * that judges one parse hands in a fresh list. Many refusals are made by replacing one fragment of
 * a small good level, which leaves that change as the cause. Mutated levels and a wall turned by
 * an angle test the same loader where hand-written cases would miss.
 */
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Levels;
using Brolly.Game.TestKit;
using Brolly.Lab;

namespace Brolly.Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// The replacements below match this text to the letter, spaces included. If a fragment is
    /// respelled here, Replace finds nothing and returns the good level, and the case depending on
    /// it fails because the level loads.
    /// </summary>
    const string Good = """
        { "name": "T", "arena": { "width": 10, "back": 4, "length": 26 },
          "enemies": [ { "x": 0, "z": 9 } ], "gate": { "z": 18 }, "finish": { "z": 22 } }
        """;

    [Fact]
    public void ShippedLevelsAllLoad()
    {
        // Tutorial.json is held apart from Levels, so the five or more counted here are numbered
        // levels only.
        var lib = LevelLibrary.Load();
        Assert.Empty(lib.Problems);
        Assert.True(lib.Levels.Count >= 5);
    }

    [Fact]
    public void AGoodFileLoads()
    {
        var problems = new List<LevelProblem>();
        Assert.NotNull(LevelLoader.TryParse("good.json", Good, problems));
        Assert.Empty(problems);
    }

    [Fact]
    public void FieldsLeftOutKeepTheirDefaults()
    {
        // Each item gives only its position, so every other value compared below has to come from
        // the record's own defaults.
        const string sparse = """
            { "name": "T", "arena": { "walls": [ { "x": 3, "z": 20 } ] },
              "enemies": [ { "x": 0, "z": 9 } ], "obstacles": [ { "x": 2, "z": 12 } ],
              "gate": { "z": 18 }, "finish": { "z": 22 } }
            """;
        var problems = new List<LevelProblem>();
        var level = LevelLoader.TryParse("sparse.json", sparse, problems);
        Assert.Empty(problems);
        Assert.NotNull(level);

        // whole records compared, so a field added later with a default is checked too
        Assert.Equal(new BoxData { x = 3, z = 20 }, Assert.Single(level.arena.walls));
        // A record compares an ordinary list member by reference, not by content. The parsed list
        // is therefore put into the expected record, and its items are checked on their own in the
        // line before; a new list with equal walls would not match.
        Assert.Equal(new ArenaData { walls = level.arena.walls }, level.arena);
        Assert.Equal(new EnemyData { x = 0, z = 9 }, Assert.Single(level.enemies));
        Assert.Equal(new ObstacleData { x = 2, z = 12 }, Assert.Single(level.obstacles));
        Assert.Equal(new GateData { z = 18 }, level.gate);
        Assert.Equal(new FinishData { z = 22 }, level.finish);
        Assert.Empty(level.aimTargets);
        // The parts checked above are passed through unchanged, so what this comparison adds is
        // the level's own remaining fields, such as par, chapter and intro, which the text leaves
        // out.
        var expected = new LevelData
        {
            name = "T",
            arena = level.arena,
            enemies = level.enemies,
            obstacles = level.obstacles,
            aimTargets = level.aimTargets,
            gate = level.gate,
            finish = level.finish,
        };
        Assert.Equal(expected, level);
    }

    [Fact]
    public void TuningLeftOutKeepsItsDefaults()
    {
        using var dir = new ScratchDir("brolly-tuning");
        string path = dir.Sub("tuning.json");
        var problems = new List<LevelProblem>();
        // The comma after 15 is deliberate: a trailing comma in a hand-edited tuning file must
        // load without a problem.
        File.WriteAllText(path, "{ \"umbrellaSpeed\": 15, }");
        Assert.Equal(new Tuning { umbrellaSpeed = 15 }, Tuning.Load(path, problems));
        File.WriteAllText(path, "{}");
        Assert.Equal(new Tuning(), Tuning.Load(path, problems));
        // Both loads add to the same list, so this one check covers them both.
        Assert.Empty(problems);
    }

    /// <summary>
    /// Each row is a text, the start of the expected field path and a part of the expected message;
    /// an empty reason accepts any message. Paths starting with "$" come from reading the JSON,
    /// bare ones from checking the values read. Thus a width of "wide" fails as "$.arena.width",
    /// while 1e30 fits a float, is read, and fails its range as "arena.width". The wall at z 20 is
    /// as wide as the arena, 10, and stands between the gate at 18 and the finish at 22, so it cuts
    /// the finish off.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "{ \"name\": \"T\", ", "$", "" },
        { Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"colour\": 3,"), "$", "unknown field" },
        { Good.Replace("\"name\": \"T\",", ""), "$", "missing required field" },
        { Good.Replace("\"width\": 10", "\"width\": \"wide\""), "$.arena.width", "wrong type" },
        { Good.Replace("\"width\": 10", "\"width\": 1e30"), "arena.width", "must be between" },
        { Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"name\": \"U\","), "$", "duplicate field" },
        { Good.Replace("{ \"x\": 0, \"z\": 9 }", "{ \"x\": 30, \"z\": 9 }"), "enemies[0]", "outside the arena" },
        { Good.Replace("{ \"x\": 0, \"z\": 9 }", "{ \"x\": 0, \"z\": 9, \"speed\": 0 }"), "enemies[0].speed", "must be between" },
        { Good.Replace("\"arena\": { \"width\": 10,", "\"arena\": { \"walls\": [ { \"x\": 0, \"z\": 9, \"width\": 2, \"depth\": 2 } ], \"width\": 10,"), "enemies[0]", "inside arena.walls[0]" },
        { Good.Replace("\"arena\": { \"width\": 10,", "\"arena\": { \"walls\": [ { \"x\": 0, \"z\": 20, \"width\": 10, \"depth\": 1 } ], \"width\": 10,"), "finish", "cannot be reached" },
        { Good.Replace("\"enemies\": [ { \"x\": 0, \"z\": 9 } ]", "\"enemies\": []"), "enemies", "at least one enemy" },
        { Good.Replace("\"finish\": { \"z\": 22 }", "\"finish\": { \"z\": 10 }"), "finish.z", "beyond the gate" },
        { Good.Replace("{ \"x\": 0, \"z\": 9 }", "{ \"x\": 0, \"z\": 9, \"patrolA\": { \"x\": 1, \"z\": 9 } }"), "enemies[0]", "both patrolA and patrolB" },
        { Good.Replace("\"name\": \"T\"", "\"name\": \"" + new string('x', 500) + "\""), "name", "characters long" },
        { new string('[', 100) + new string(']', 100), "$", "" },
        { Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"par\": 0,"), "par", "must be between 1 and 30" },
        { Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"par\": 2.5,"), "$.par", "wrong type" },
        { Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"chapter\": \" \","), "chapter", "must not be empty" },
        { Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"intro\": \"" + new string('x', 71) + "\","), "intro", "characters long" },
        { Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"intro\": \"two\\nlines\","), "intro", "one line" },
        // A name is printable text on one line: it is printed in reports and logs.
        { Good.Replace("\"name\": \"T\"", "\"name\": \"T\\u001b[2J\\u001b[31m\""), "name", "unprintable character \\u001B" },
        { Good.Replace("\"name\": \"T\"", "\"name\": \"T\\u0000\""), "name", "unprintable character \\u0000" },
        { Good.Replace("\"name\": \"T\"", "\"name\": \"T\\rlevel 3 \\\"X\\\": completed\""), "name", "unprintable character \\u000D" },
        { Good.Replace("\"name\": \"T\"", "\"name\": \"two\\nlines\""), "name", "unprintable character \\u000A" },
        { Good.Replace("\"name\": \"T\"", "\"name\": \"tab\\there\""), "name", "unprintable character \\u0009" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesAreRefusedWithFieldAndReason(string text, string field, string reason)
    {
        var problems = new List<LevelProblem>();
        Assert.Null(LevelLoader.TryParse("bad.json", text, problems));
        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Equal("bad.json", p.File));
        // One matching problem is enough, since a single mistake may bring further problems with
        // it. The field is matched as a prefix, so "$" also accepts a longer path such as "$.par".
        Assert.Contains(problems, p => p.Field.StartsWith(field, StringComparison.Ordinal) && p.Message.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>What a problem quotes from the file (an unknown field's name, a value) cannot reach a terminal raw.</summary>
    [Fact]
    public void AProblemQuotingTheFileHoldsNoControlCharacters()
    {
        var problems = new List<LevelProblem>();
        // The doubled backslashes leave JSON escapes in the text, which the parser turns into real
        // control characters; the file name below holds a real one from the start.
        var text = Good.Replace("\"name\": \"T\",", "\"name\": \"T\", \"\\u001b]0;owned\\u0007\\r\\n\": 1,")
            .Replace("\"width\": 10", "\"width\": 10, \"theme\": \"\\u001b[5mblink\"");
        Assert.Null(LevelLoader.TryParse("bad\u001b.json", text, problems));
        var report = string.Join("\n", problems);
        Assert.NotEmpty(problems);
        // The newline is let through because the join above puts one between problems.
        Assert.DoesNotContain(report, c => char.IsControl(c) && c != '\n');
        Assert.Contains("bad\\u001B.json", report, StringComparison.Ordinal);
    }

    [Fact]
    public void MutatedLevelsAreLoadedOrRefusedWithAReason()
    {
        // The fixed seed is there to repeat the same mutations on the same texts. The sum shows
        // that each of the 60 runs ended as accepted or refused, and the last check that the
        // mutations were strong enough to break something.
        var result = new LevelFuzzer(LevelTexts.In(), seed: 7).Run(60);
        Assert.Empty(result.Failures);
        Assert.Equal(60, result.Accepted + result.Refused);
        Assert.True(result.Refused > 0);
    }

    /// <summary>A turned wall is checked where the game draws it: a point near the end of the wall as built is inside,
    /// the same point turned the other way is not.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(-50f)]
    public void ATurnedWallIsCheckedWhereItStands(float rotation)
    {
        // The engine's own transform gives the reference point, so the validator has to agree with
        // it on the direction of a positive angle. The wall is 8 wide, so 3.5 along it is half a
        // unit short of its end. Taking 20 - Z mirrors the point across the wall's centre at z 10.
        // At 30 degrees the mirrored point is 3.5 * sin 60, about 3.03, off the wall's centre
        // line, far past its half depth of 0.5.
        using var scene = new Scene(new SceneOptions());
        var wall = scene.CreateObject("Wall", new Vector3(0, 0, 10));
        wall.Transform.LocalEulerAngles = new Vector3(0, rotation, 0);
        var drawn = wall.Transform.TransformPoint(new Vector3(3.5f, 0, 0));
        var mirrored = new Vector3(drawn.X, 0, 20 - drawn.Z);

        // Numbers are written in the invariant culture, because a decimal comma from the machine's
        // locale would break the JSON.
        string Level(Vector3 enemy) => $$"""
            { "name": "T", "arena": { "width": 14, "back": 4, "length": 26,
                "walls": [ { "x": 0, "z": 10, "width": 8, "depth": 1, "rotation": {{rotation.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] },
              "enemies": [ { "x": {{enemy.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "z": {{enemy.Z.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ],
              "gate": { "z": 18 }, "finish": { "z": 22 } }
            """;
        var inside = new List<LevelProblem>();
        // The returned level is ignored: only whether the wall is named as the obstruction
        // matters, in both directions.
        LevelLoader.TryParse("turned.json", Level(drawn), inside);
        Assert.Contains(inside, p => p.Message.Contains("inside arena.walls[0]", StringComparison.Ordinal));
        var outside = new List<LevelProblem>();
        LevelLoader.TryParse("turned.json", Level(mirrored), outside);
        Assert.DoesNotContain(outside, p => p.Message.Contains("inside arena.walls", StringComparison.Ordinal));
    }
}
