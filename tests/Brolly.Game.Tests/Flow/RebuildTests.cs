using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>The game flow held against what it promises: who owns the gate routine, what the finish volume answers to,
/// what a rebuild keeps and remakes, and when the saved values are read.</summary>
[Collection("game")]
public class RebuildTests
{
    static SceneObject FinishVolume(FingerGame g) =>
        g.Levels.currentLevel!.GetComponentsInChildren<FinishPlatform>(true)[0].Object;

    /// <summary>Something untagged that the finish volume can hear, dropped straight into it.</summary>
    static SceneObject Stranger(FingerGame g)
    {
        var o = g.Scene.CreateObject("Stranger", FinishVolume(g).Transform.Position);
        o.Layer = Layers.Player;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    [Theory]
    [InlineData("in a run", true)]
    [InlineData("before the play button", false)]
    [InlineData("after the hero was killed", false)]
    public void TheFinishVolumeCompletesARunningLevelWhateverEntersIt(string when, bool completes)
    {
        using var g = FingerGame.Launch(savedLevel: 1);
        if (when != "before the play button") g.PressPlay();
        if (when == "after the hero was killed") { g.Player.Dead(); g.Frame(); }
        Assert.Equal("Untagged", Stranger(g).Tag);
        g.Frames(3);
        var completed = g.Scene.Analytics.Events.Where(e => e.Text == "Complate The Game").ToList();
        Assert.Equal(completes ? 1 : 0, completed.Count);
        Assert.False(g.Game.isGameRunning);
        Assert.Equal(completes ? "Congratulations" : when == "after the hero was killed" ? "Fail" : "Congratulations",
            g.Hud.finishInfoText!.Value);
        Assert.Equal(when != "before the play button", g.Hud.finishRect!.ActiveSelf);
    }

    [Fact]
    public void TheGateRoutineIsTheHerosSoARebuildMidwayEndsItAndTheNewHeroStaysPut()
    {
        using var g = FingerGame.Launch(savedLevel: 1);
        g.PressPlay();
        var oldHero = g.Player;
        var oldGate = g.Levels.currentLevel!.GetComponent<LevelDisplay>()!.gate!;
        // Every enemy knocked out, as the umbrella does it: the last recount opens the gate.
        foreach (var e in g.Levels.enemyList.ToList()) e.GetComponent<EnemyDisplay>()!.Dead(false);
        oldHero.Levelcheck();
        Assert.True(oldHero.waitInput);
        Assert.True(oldHero.IsRoutineRunning("OpenGate"));
        g.Seconds(1f);
        Assert.True(oldGate.Transform.Position.Y > -g.Levels.currentLevel.GetComponent<LevelDisplay>()!.gateYPos);

        g.Levels.SetLevel();
        var level = g.Levels.currentLevel!.GetComponent<LevelDisplay>()!;
        float gateY = level.gate!.Transform.Position.Y;
        g.Seconds(5f);
        Assert.False(oldHero.Exists());
        Assert.NotSame(oldHero, g.Player);
        Assert.False(g.Player.finished);
        Assert.False(g.Player.waitInput);
        Assert.Equal(gateY, level.gate.Transform.Position.Y);
    }

    [Fact]
    public void ARebuildRemakesTheLevelAndSplinesKeepsMarksAndCoinsAndReadsOnlyTheCoinTotalAnew()
    {
        using var g = FingerGame.Launch(savedLevel: 2, savedCoins: 5);
        g.PressPlay();
        var levels = g.Levels;
        var oldHero = levels.player!;
        var oldLevel = levels.currentLevel!;
        var oldEnemies = levels.enemyList.ToList();
        var oldSplines = levels.splineComputerList.ToList();
        var marks = levels.brushList.ToList();
        var coins = levels.coinsList.ToList();
        Assert.NotEmpty(oldEnemies);
        for (int i = 0; i < 12; i++) marks[i].SetActive(true);
        g.Game.LevelFail();
        g.Seconds(2.1f);
        // Saved values changed behind the manager's back: the coin total is read at every rebuild, the level index
        // only when the manager was made.
        g.Scene.Settings.SetInt("Coin", 77);
        g.Scene.Settings.SetInt("Level", 4);

        g.Click(g.Hud.retryLevelButton);
        g.Frames(30);

        Assert.False(g.Game.isGameRunning);
        Assert.Equal(2, levels.level);
        Assert.Equal("Level 3", g.Hud.levelText!.Value);
        Assert.Equal("77", g.Hud.coinText!.Value);
        Assert.Equal(77, levels.coinAmount);
        Assert.False(oldHero.Exists());
        Assert.False(oldLevel.Exists());
        Assert.All(oldEnemies, e => Assert.False(e.Exists()));
        Assert.Equal(oldEnemies.Count, levels.enemyList.Count);
        Assert.All(levels.enemyList, e => Assert.True(e.Exists()));
        Assert.All(oldSplines, s => Assert.True(s.IsDestroyed));
        Assert.Equal(LevelManager.SplinesPerBuild, levels.splineComputerList.Count);
        Assert.Equal(marks, levels.brushList);
        Assert.All(marks, m => Assert.False(m.ActiveSelf));
        Assert.Equal(coins, levels.coinsList.Take(coins.Count));
        Assert.Equal(Vector3.Zero, g.Player.Transform.Position);
    }
}
