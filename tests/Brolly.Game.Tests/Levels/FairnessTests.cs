using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary>
/// No loss the player cannot see coming: a player who waits 3 s after TAP TO PLAY has not lost, and an enemy that can
/// reach the character within 4 s stands wholly in the first view with room round it. The validator judges it from
/// the file; the idle check plays it; the two must agree, and every shipped level keeps it.
/// </summary>
[Collection("game")]
public class FairnessTests
{
    /// <summary>An arena with room behind the start, the given enemies and walls (JSON arrays' contents).</summary>
    static string Level(string enemies, string walls = "") => $$"""
        { "name": "T", "arena": { "width": 12, "back": 12, "length": 30, "walls": [ {{walls}} ] },
          "enemies": [ {{enemies}} ], "gate": { "z": 22 }, "finish": { "z": 26 } }
        """;

    const string Wait = "a player who waits 3 s would lose (move it further off)";
    const string MustStand = "an enemy that can reach the character within 4 s must stand wholly in it (move it into the view, or further off)";

    /// <summary>(enemies, walls, every line the validator gives)</summary>
    public static TheoryData<string, string, string[]> Rules => new()
    {
        // Asleep, or awake but too far off to arrive in 4 s: fair wherever it stands.
        { """{ "x": 0, "z": 28, "detectDistance": 3 }""", "", [] },
        { """{ "x": -2.5, "z": -10, "detectDistance": 4, "speed": 2 }""", "", [] },
        // A chaser behind the start: the character is further up the arena, so it runs at once.
        { """{ "x": -3.5, "z": -2.5, "detectDistance": 4, "speed": 2 }""", "", [$"t.json: enemies[0]: can reach the character 1.8 s after TAP TO PLAY: {Wait}"] },
        { """{ "x": -2.5, "z": -7, "detectDistance": 4, "speed": 2 }""", "", [$"t.json: enemies[0]: can reach the character 3.4 s after TAP TO PLAY but stands outside the first view (past its bottom edge); {MustStand}"] },
        { """{ "x": -2.5, "z": -5, "detectDistance": 4, "speed": 1.5 }""", "", [$"t.json: enemies[0]: can reach the character 3.2 s after TAP TO PLAY but stands only partly in the first view (cut by its bottom edge); {MustStand}"] },
        { """{ "x": -4, "z": 2, "detectDistance": 6, "speed": 1.2 }""", "", [$"t.json: enemies[0]: can reach the character 3.1 s after TAP TO PLAY but stands too near the left edge of the first view (less than 1 m of ground round it on screen); {MustStand}"] },
        // In plain sight and 3–4 s away: fair.
        { """{ "x": 0, "z": 14, "detectDistance": 15 }""", "", [] },
        // A patrol that walks within its detect distance of the character.
        { """{ "x": 5, "z": 3, "detectDistance": 3.2, "speed": 3, "patrolA": { "x": 5, "z": 3 }, "patrolB": { "x": -5, "z": 3 } }""", "",
            [$"t.json: enemies[0]: can reach the character 2.3 s after TAP TO PLAY: {Wait}"] },
        // A wall across its way makes the run long enough.
        { """{ "x": 0, "z": 5, "detectDistance": 6, "speed": 2 }""", "", [$"t.json: enemies[0]: can reach the character 2.2 s after TAP TO PLAY: {Wait}"] },
        { """{ "x": 0, "z": 5, "detectDistance": 6, "speed": 2 }""", """{ "x": 0, "z": 2.5, "width": 8, "depth": 0.6 }""", [] },
        // Each enemy is judged, and named.
        { """{ "x": 0, "z": 28, "detectDistance": 3 }, { "x": 4.5, "z": -2.5, "detectDistance": 4, "speed": 2 }""", "",
            [$"t.json: enemies[1]: can reach the character 2.3 s after TAP TO PLAY: {Wait}"] },
    };

    [Theory, MemberData(nameof(Rules))]
    public void TheValidatorRefusesAnEnemyThatCanStrikeUnseenOrTooSoon(string enemies, string walls, string[] lines)
    {
        var problems = new List<LevelProblem>();
        var level = LevelLoader.TryParse("t.json", Level(enemies, walls), problems);
        Assert.Equal(lines, problems.Select(p => p.ToString()));
        Assert.Equal(lines.Length == 0, level != null);
    }

    /// <summary>(enemies, walls) of levels whose enemies set off at TAP TO PLAY: from the front, from behind (out of
    /// view), round a wall, from far enough to speed up, and from a patrol near the view's edge.</summary>
    public static TheoryData<string, string> Runs => new()
    {
        { """{ "x": 0, "z": 14, "detectDistance": 15 }""", "" },
        { """{ "x": -2.5, "z": -10, "detectDistance": 4, "speed": 2 }""", "" },
        { """{ "x": 0, "z": 5, "detectDistance": 6, "speed": 2.5 }""", """{ "x": 1, "z": 2.5, "width": 6, "depth": 0.6 }""" },
        { """{ "x": 3, "z": 18, "detectDistance": 25, "speed": 3 }""", "" },
        { """{ "x": 5, "z": 4, "detectDistance": 4.5, "speed": 2, "patrolA": { "x": 5, "z": 4 }, "patrolB": { "x": -5, "z": 4 } }""", "" },
    };

    [Theory, MemberData(nameof(Runs))]
    public void TheReachTheValidatorWorksOutIsTheOneThePlayedGameShows(string enemies, string walls)
    {
        // Read past the validator: some of these are levels it refuses.
        var level = JsonSerializer.Deserialize(Level(enemies, walls), LevelJson.Default.LevelData)!;
        var worked = EnemyReach.Seconds(level, 0, 8f, GameLauncher.Library.Tuning);
        var played = IdleCheck.Run(new SessionOptions { Library = GameLauncher.Library.With(level, "t.json") }, 1, 8f).Enemies[0];
        Assert.NotNull(worked);
        Assert.NotNull(played.ReachedAfter);
        Assert.InRange(played.ReachedAfter!.Value - worked!.Value, -0.15f, 0.15f);
        // And the first view the validator measures against is the one the game shows.
        Assert.Equal(FirstView.Fit(new Vector2(level.enemies[0].x, level.enemies[0].z), level.enemies[0].Size), played.Fit);
    }

    [Fact]
    public void NoShippedLevelIsLostByAPlayerWhoWaitsOrToAnEnemyOutOfSight()
    {
        var lib = GameLauncher.Library;
        var options = new SessionOptions { Library = lib };
        var unfair = new List<string>();
        for (int i = 0; i <= lib.Levels.Count; i++)
        {
            string file = i == 0 ? "tutorial.json" : lib.LevelFiles[i % lib.Levels.Count];
            var report = IdleCheck.Run(options, i);
            if (report.LostAfter is { } t && t < Fairness.IdleSeconds) unfair.Add(string.Create(CultureInfo.InvariantCulture, $"level {i} ({file}): lost {t:0.0} s after TAP TO PLAY with no input"));
            unfair.AddRange(report.Problems(file).Select(p => $"level {i}: {p}"));
        }
        Assert.True(unfair.Count == 0, string.Join('\n', unfair));
    }

    /// <summary>What makes two arenas the same to a player: size and shape, look, inner walls and obstacles, with the
    /// numbers rounded to the half metre so a nudged copy is still a copy.</summary>
    static string ArenaOf(LevelData d)
    {
        static string N(float v) => (MathF.Round(v * 2f) / 2f).ToString(CultureInfo.InvariantCulture);
        static string Box(float x, float z, float w, float depth, float r) => $"({N(x)},{N(z)},{N(w)},{N(depth)},{N(r)})";
        var a = d.arena;
        return string.Join(' ',
            $"{N(a.width)}x{N(a.back)}+{N(a.length)} {a.shape} {a.theme}",
            string.Join("", a.walls.Select(w => Box(w.x, w.z, w.width, w.depth, w.rotation)).Order(StringComparer.Ordinal)),
            string.Join("", d.obstacles.Select(o => (o.breakable ? "crate" : "stone") + Box(o.x, o.z, o.width, o.depth, o.rotation)).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void NoTwoShippedLevelsShareAnArena()
    {
        var lib = GameLauncher.Library;
        var levels = new List<(string file, LevelData data)> { ("tutorial.json", lib.Tutorial) };
        levels.AddRange(lib.LevelFiles.Zip(lib.Levels));
        var same = new List<string>();
        for (int i = 0; i < levels.Count; i++)
            for (int j = i + 1; j < levels.Count; j++)
                if (ArenaOf(levels[i].data) == ArenaOf(levels[j].data)) same.Add($"{levels[i].file} and {levels[j].file}: {ArenaOf(levels[i].data)}");
        Assert.True(same.Count == 0, string.Join('\n', same));
    }
}
