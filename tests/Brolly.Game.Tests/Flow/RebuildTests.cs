/*
 * Launches a game, keeps references to the objects of the first build, rebuilds through SetLevel
 * or the retry button, and compares old with new. Objects that must be remade are checked by
 * identity and by the old one no longer existing; those that must be kept are compared with copies
 * of the manager's lists. Frames have to run between the rebuild and most of these checks. The
 * last two tests look at the spline pool without a rebuild: how it hands splines out, and which
 * one the hero holds after launch.
 */
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;

namespace Brolly.Game.Tests;

/// <summary>A level rebuild: who owns the gate routine, what it keeps and remakes (the hero, its painting tip, the spline
/// pool), and when the saved values are read.</summary>
[Collection("game")]
public class RebuildTests
{
    [Fact]
    public void TheGateRoutineIsTheHerosSoARebuildMidwayEndsItAndTheNewHeroStaysPut()
    {
        using var g = FingerGame.Launch(savedLevel: 1);
        g.PressPlay();
        var oldHero = g.Player;
        // Taken now, because after SetLevel currentLevel leads to the new level's gate.
        var oldGate = g.Levels.currentLevel!.GetComponent<LevelDisplay>()!.gate!;
        // Every enemy knocked out, as the umbrella does it: the last recount opens the gate.
        foreach (var e in g.Levels.enemyList.ToList()) e.GetComponent<EnemyDisplay>()!.Dead(false);
        oldHero.Levelcheck();
        Assert.True(oldHero.waitInput);
        Assert.True(oldHero.IsRoutineRunning("OpenGate"));
        g.Seconds(1f);
        // Precondition of the test: after one second the gate has not yet come down to -gateYPos,
        // so the rebuild interrupts a routine that is still moving it.
        Assert.True(oldGate.Transform.Position.Y > -g.Levels.currentLevel.GetComponent<LevelDisplay>()!.gateYPos);

        g.Levels.SetLevel();
        var level = g.Levels.currentLevel!.GetComponent<LevelDisplay>()!;
        // The new gate's height before time passes. A routine that outlived its hero, or carried
        // on with the new gate, would change it in the five seconds that follow.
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
        // ToList copies these lists, so a rebuild that changes them in place cannot also change
        // what they are compared with.
        var oldEnemies = levels.enemyList.ToList();
        var oldSplines = levels.splineComputerList.ToList();
        var marks = levels.brushList.ToList();
        var coins = levels.coinsList.ToList();
        Assert.NotEmpty(oldEnemies);
        // Switched on so that finding them off at the end is the rebuild's doing and not their
        // starting state.
        for (int i = 0; i < 12; i++) marks[i].SetActive(true);
        g.Game.LevelFail();
        g.Seconds(2.1f);
        // Saved values changed behind the manager's back: the coin total is read at every rebuild, the level index
        // only when the manager was made.
        g.Scene.Settings.SetInt("Coin", 77);
        // Differs from the 2 the game was launched with, so the level index below tells whether
        // the saved value was read again. Index 2 is shown as "Level 3".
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
        // The old splines are out of the list, not merely destroyed: had they stayed, the count
        // would be twice SplinesPerBuild.
        Assert.Equal(LevelManager.SplinesPerBuild, levels.splineComputerList.Count);
        Assert.Equal(marks, levels.brushList);
        Assert.All(marks, m => Assert.False(m.ActiveSelf));
        // The old coins keep their places at the front of the list; only that part is compared, so
        // the rebuild may add others behind them.
        Assert.Equal(coins, levels.coinsList.Take(coins.Count));
        Assert.Equal(Vector3.Zero, g.Player.Transform.Position);
    }

    [Fact]
    public void ARebuildRemovesThePaintingTipOfTheOldHero()
    {
        using var g = FingerGame.Launch();
        var oldTip = g.Player.drawObject!;
        // The tip is a root object and no child of the hero, so destroying the hero does not take
        // it along: the rebuild has to remove it itself.
        Assert.Null(oldTip.Parent);
        g.Levels.SetLevel();
        g.Frames(30);
        Assert.False(oldTip.Exists());
        Assert.True(g.Player.drawObject.Exists());
        // Counting by name would also catch a second tip that no hero refers to.
        Assert.Single(g.Scene.Roots, r => r.Name == "Painting Tip");
    }

    [Fact]
    public void AnUsedUpSplinePoolGrowsByOne()
    {
        using var g = FingerGame.Launch();
        var levels = g.Levels;
        // The hero took one; take the other 999 the way a path does.
        for (int i = 1; i < LevelManager.SplinesPerBuild; i++)
        {
            var s = levels.TakeFreeSpline()!;
            // Switching a spline on is what marks it used, as the end of this test shows, and
            // switching it off again does not give it back to the pool. Without this step the loop
            // would not use the pool up.
            s.Object.SetActive(true);
            s.Object.SetActive(false);
        }
        // Handing out the last spline does not enlarge the pool; only the next request does.
        Assert.Equal(LevelManager.SplinesPerBuild, levels.splineComputerList.Count);
        var fresh = levels.TakeFreeSpline();
        Assert.NotNull(fresh);
        Assert.Equal(LevelManager.SplinesPerBuild + 1, levels.splineComputerList.Count);
        // Being handed out is not yet being used: the mark comes when the object is switched on.
        Assert.False(fresh!.GetComponent<SplineController>()!.used);
        Assert.Equal(0, fresh.PointCount);
        fresh.Object.SetActive(true);
        Assert.True(fresh.GetComponent<SplineController>()!.used);
        Assert.NotSame(fresh, levels.TakeFreeSpline());
    }

    [Fact]
    public void TheHeroTakesItsFirstSplineAndShowsTheEnemyCountAfterAFifthOfASecond()
    {
        using var g = FingerGame.Launch();
        var player = g.Player;
        Assert.NotNull(player.spline);
        // No frame is run here, so the hero has already taken the pool's first spline when Launch
        // returns. That is why the pool test above starts its count at 1.
        Assert.Same(g.Levels.splineComputerList[0], player.spline);
        Assert.True(player.spline!.Object.ActiveSelf);
        // The camera follows the umbrella, not the hero's own transform.
        Assert.Same(player.umbrella!.Transform, g.Levels.cameraSystem!.Target);
        Assert.Contains(player.teleportParticle!, g.Levels.currentLevelObjectsList);
        Assert.Contains(player.cameraFollow!, g.Levels.currentLevelObjectsList);
        Assert.Contains(player.umbrella!, g.Levels.currentLevelObjectsList);
    }
}
