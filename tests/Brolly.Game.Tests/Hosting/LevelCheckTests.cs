using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary><c>--validate-levels</c> plays what the files alone cannot tell: a folder's own tuning can make an enemy
/// the file places fairly arrive before the player could act.</summary>
[Collection("game")]
public class LevelCheckTests
{
    [Fact]
    public void AFoldersFastEnemiesAreCaughtByPlayingItsLevels()
    {
        using var dir = new ScratchDir("brolly-level-check");
        File.Copy(Path.Combine(LevelLibrary.DefaultDirectory, "tutorial.json"), Path.Combine(dir.Path, "tutorial.json"));
        // At the built-in speed it arrives in 3.7 s, in plain sight: the file is good.
        File.WriteAllText(Path.Combine(dir.Path, "level01.json"), """
            { "name": "Wide Open", "arena": { "width": 12, "back": 4, "length": 30 },
              "enemies": [ { "x": 0, "z": 14, "detectDistance": 15 } ], "gate": { "z": 22 }, "finish": { "z": 26 } }
            """);
        File.WriteAllText(Path.Combine(dir.Path, Tuning.FileName), """{ "enemyBaseSpeed": 6 }""");

        var output = new StringWriter();
        Assert.Equal(1, LevelCheck.Run(dir.Path, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"2 level files checked in {Path.GetFullPath(dir.Path)}: 2 good, 0 refused", lines[0]);
        Assert.Matches(@"^level01\.json: enemies\[0\]: can reach the character 2\.\d s after TAP TO PLAY: a player who waits 3 s would lose \(move it further off\)$", lines[1]);
        Assert.Equal("idle check: 1 of 2 levels played with no input for 3 s after TAP TO PLAY kept the fairness rule, 1 broke it", lines[2]);
        Assert.Equal(3, lines.Length);
    }
}
