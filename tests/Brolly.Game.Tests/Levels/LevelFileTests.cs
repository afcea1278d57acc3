using Brolly.Game;
using Brolly.Lab;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

public class LevelFileTests
{
    const string Good = """
        { "name": "T", "arena": { "width": 10, "back": 4, "length": 26 },
          "enemies": [ { "x": 0, "z": 9 } ], "gate": { "z": 18 }, "finish": { "z": 22 } }
        """;

    [Fact]
    public void ShippedLevelsAllLoad()
    {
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
        Assert.Equal(new ArenaData { walls = level.arena.walls }, level.arena);
        Assert.Equal(new EnemyData { x = 0, z = 9 }, Assert.Single(level.enemies));
        Assert.Equal(new ObstacleData { x = 2, z = 12 }, Assert.Single(level.obstacles));
        Assert.Equal(new GateData { z = 18 }, level.gate);
        Assert.Equal(new FinishData { z = 22 }, level.finish);
        Assert.Empty(level.aimTargets);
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
        File.WriteAllText(path, "{ \"umbrellaSpeed\": 15, }");
        Assert.Equal(new Tuning { umbrellaSpeed = 15 }, Tuning.Load(path));
        File.WriteAllText(path, "{}");
        Assert.Equal(new Tuning(), Tuning.Load(path));
    }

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
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesAreRefusedWithFieldAndReason(string text, string field, string reason)
    {
        var problems = new List<LevelProblem>();
        Assert.Null(LevelLoader.TryParse("bad.json", text, problems));
        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Equal("bad.json", p.File));
        Assert.Contains(problems, p => p.Field.StartsWith(field, StringComparison.Ordinal) && p.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void MutatedLevelsAreLoadedOrRefusedWithAReason()
    {
        var result = new LevelFuzzer(LevelTexts.In(), seed: 7).Run(60);
        Assert.Empty(result.Failures);
        Assert.Equal(60, result.Accepted + result.Refused);
        Assert.True(result.Refused > 0);
    }
}
