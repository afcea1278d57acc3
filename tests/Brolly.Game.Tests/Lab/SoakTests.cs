using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Sound;
using Brolly.Game.TestKit;
using Brolly.Lab;

namespace Brolly.Game.Tests;

/// <summary>Long sessions on the real scene: many rebuilds, and random input with the game's invariants checked
/// every frame.</summary>
[Collection("game")]
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void TwoHundredRebuildsKeepThePoolsAndTheObjectCountBounded()
    {
        using var game = HeadlessGame.Start(null);
        // Two frames apart: a rebuild also comes before the hero's 0.2 s set-up has run.
        // Next and retry alternate, so the same layout comes round every two rebuilds per layout.
        int cycle = 2 * LevelManager.instance!.levelPrefabList.Count;
        var report = RebuildSoak.Run(game, 3 * cycle, sampleEvery: cycle, framesPerRebuild: 2, collect: false);
        output.WriteLine(report.Summary);
        Assert.Empty(game.Errors());
        foreach (var s in report.Samples)
        {
            Assert.True(s.Coins <= LevelManager.MaxCoins, $"{s.Coins} coins after {s.Rebuilds} rebuilds");
            Assert.Equal(LevelManager.BrushPoolSize, s.Brushes);
            Assert.Equal(LevelManager.SplinesPerBuild, s.Splines);
            Assert.True(s.LevelObjects <= 8, $"{s.LevelObjects} objects registered for the next rebuild");
        }
        // Every sample after the first full cycle is the same level again.
        var steady = report.Samples.Skip(1).ToList();
        Assert.True(steady.Count >= 3, $"{steady.Count} samples of the same level");
        Assert.Equal(steady[0].Objects, steady.Max(s => s.Objects));
        Assert.Equal(steady[0].Roots, steady.Max(s => s.Roots));
        Assert.Equal(steady[0].Behaviours, steady.Max(s => s.Behaviours));
        Assert.True(game.Scene.Roots.Count(r => r.Name == "Camera Follow") <= 1);
    }

    [Fact]
    public void LevelAfterLevelOfPlayLeavesNothingBehind()
    {
        // The campaign's first ten levels, which every round's faster enemies still lose: every level is won, so
        // every rebuild is the next level, and ten rebuilds bring the same layout round again.
        using var dir = new ScratchDir("brolly-ten-levels");
        var source = LevelLibrary.DefaultDirectory;
        foreach (var f in new[] { "tutorial.json", "tuning.json" }) File.Copy(Path.Combine(source, f), Path.Combine(dir.Path, f));
        for (int i = 1; i <= 10; i++) File.Copy(Path.Combine(source, $"level{i:00}.json"), Path.Combine(dir.Path, $"level{i:00}.json"));
        var ten = LevelLibrary.Load(dir.Path);
        Assert.Empty(ten.Problems);
        using var game = GameSession.Create(new SessionOptions { Library = ten, Level = 1 });
        game.Scene.CatchBehaviourErrors = false;
        int layouts = LevelManager.instance!.levelPrefabList.Count;
        Assert.Equal(10, layouts);
        var report = RebuildSoak.RunPlaying(game, 2 * layouts, sampleEvery: layouts, maxFrames: 60 * 60 * 30);
        output.WriteLine(report.Summary);
        Assert.Empty(game.Errors());
        Assert.Equal(3, report.Samples.Count);
        var (a, b) = (report.Samples[1], report.Samples[2]);
        // Burst enemies and broken obstacles leave their fracture holders at the top level; the rebuild takes them.
        Assert.Equal(a.Roots, b.Roots);
        Assert.Equal(a.Objects, b.Objects);
        Assert.Equal(a.Behaviours, b.Behaviours);
        Assert.DoesNotContain(game.Scene.Roots, r => r.Name is "Fracture Body" or "Fracture");
    }

    [Fact]
    public void FiveThousandFramesOfRandomInputKeepEveryInvariant()
    {
        // One session of 450 frames per level, so every level is visited once.
        int frames = 450 * (HeadlessGame.Shipped.Levels.Count + 1) + 500;
        var report = InputMonkey.Run(new SessionOptions { Library = HeadlessGame.Shipped }, frames: frames, seed: 11, framesPerSession: 450);
        output.WriteLine(report.Summary);
        Assert.True(report.Passed, string.Join("\n", report.Violations));
        Assert.Equal(HeadlessGame.Shipped.Levels.Count + 1, report.LevelsCovered);
        Assert.True(report.RunsStarted > 5, "the play button was reached");
        Assert.True(report.Actions.GetValueOrDefault("press on hero") > 50);
    }

    /// <summary>The checks themselves: a broken pool and a wrong counter are reported.</summary>
    [Fact]
    public void TheRandomInputChecksSeeABrokenPoolAndAWrongCounter()
    {
        using var game = HeadlessGame.Start(null);
        var monkey = new InputMonkey(game, seed: 1);
        game.Frames(30);
        monkey.AfterFrame();
        Assert.Equal(0, monkey.ViolationCount);
        var levels = LevelManager.instance!;
        levels.coinsList.Add(levels.coinsList[0]);
        levels.brushList.Add(levels.coinsList[1]);
        monkey.AfterFrame();
        Assert.Contains(monkey.Violations, v => v.StartsWith("an item listed twice in the coin pool", StringComparison.Ordinal));
        Assert.Contains(monkey.Violations, v => v.StartsWith("an object in the brush-mark pool and another pool", StringComparison.Ordinal));
        levels.coinsList.RemoveAt(levels.coinsList.Count - 1);
        levels.brushList.RemoveAt(levels.brushList.Count - 1);

        CanvasManager.instance!.enemyCountText!.Value = "7/9";
        for (int i = 0; i < 120; i++) { game.Frames(1); CanvasManager.instance!.enemyCountText!.Value = "7/9"; monkey.AfterFrame(); }
        Assert.Contains(monkey.Violations, v => v.StartsWith("the enemy counter reads 7/9", StringComparison.Ordinal));
        monkey.Detach();
    }
}
