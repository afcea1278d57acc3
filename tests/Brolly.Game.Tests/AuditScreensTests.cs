/*
 * Checks the versus mode in the launched game: the winner screen after a lost match, and the
 * buttons that start a run. Both tests enter through the versus button and then follow
 * IoCanvasManager's static instance.
 */
using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>The versus screens held against what they promise in the real scene.</summary>
[Collection("game")]
public class AuditScreensTests
{
    [Fact]
    public void AMatchLostToAnEnemyStillFadesTheWinnerScreenFullyIn()
    {
        var g = ExtrasGame.Launch();
        g.Tap("VersusButton");
        g.Tap("FindMatch");
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        // Caught by an enemy: the dead hero removes every tween, every frame.
        LevelManager.instance!.player!.GetComponent<PlayerDisplay>()!.Dead();
        var io = IoCanvasManager.instance!;
        Assert.True(g.RunUntil(() => io.finishRect!.ActiveSelf, 3f));
        var group = io.finishRect!.GetComponent<CanvasGroup>()!;
        // After one second the fade must be under way but unfinished, and by 2.1 seconds complete,
        // so neither a stuck nor an instant fade passes.
        g.Host.RunSeconds(1f);
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        g.Host.RunSeconds(1.1f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal("Winner", io.finishInfoText!.Value);
    }

    /// <summary>
    /// Either button must start the run on the level already built.
    /// </summary>
    [Theory]
    [InlineData(nameof(IoCanvasManager.NextLevel))]
    [InlineData(nameof(IoCanvasManager.RestartGame))]
    public void TheVersusButtonsStartARunWithoutARebuild(string button)
    {
        var g = ExtrasGame.Launch(savedLevel: 2);
        g.Tap("VersusButton");
        var io = IoCanvasManager.instance!;
        Assert.False(g.Refs.Game.isGameRunning);
        var levels = g.Refs.Levels;
        // Hero and level are kept to compare by identity afterwards; a rebuilt copy would fail.
        var hero = levels.player;
        var level = levels.currentLevel;
        if (button == nameof(IoCanvasManager.NextLevel)) io.NextLevel(); else io.RestartGame();
        g.Host.Run(3);
        Assert.True(g.Refs.Game.isGameRunning);
        Assert.Single(g.Scene.Analytics.Events, e => e.Text == "Start The Game");
        Assert.Same(hero, levels.player);
        Assert.Same(level, levels.currentLevel);
        // The level stays at 2 in memory and in the settings, even after NextLevel.
        Assert.Equal(2, levels.level);
        Assert.Equal(2, g.Scene.Settings.GetInt("Level"));
    }
}
