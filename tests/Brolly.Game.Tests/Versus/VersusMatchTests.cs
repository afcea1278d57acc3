/*
 * Matches are started, won, lost and left by tapping the real buttons, with RunUntil waiting for
 * the countdown or the winner screen within a time limit. Most tests launch the game, open the
 * versus canvas and then read IoCanvasManager.instance for its panels and texts. Wins and losses
 * are forced with developer keys or by killing the hero, so no run has to be played through. The
 * last test calls two button handlers directly and checks that they start a run on the level
 * already built.
 */
using Brolly.Engine.Input;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Player;
using Brolly.Game.Versus;

namespace Brolly.Game.Tests;

/// <summary>Versus matches as a player plays them in the real main scene, from the menu button to the winner screen.</summary>
[Collection("game")]
public class VersusMatchTests
{
    [Fact]
    public void AMatchFromTheMenuCountsDownStartsTheRunAndCrownsTheWinner()
    {
        // The developer keys must be switched on at launch for the C key below to complete the
        // level.
        var g = GameLauncher.Launch(developerKeys: true);
        Assert.False(g.Refs.Game.isGameRunning);
        g.Tap("VersusButton");
        var io = IoCanvasManager.instance!;
        Assert.True(io.startRect!.ActiveInHierarchy);
        Assert.False(g.Refs.MainMenu.ActiveSelf);
        Assert.True(g.Find("VersusCanvas").KeepAcrossSceneChanges);

        g.Tap("Country");
        // One tap moves the choice from the first country to index 1, which is the flag colour
        // expected on the winner screen.
        Assert.Equal(1, io.countryDropDown!.Value);
        g.Tap("FindMatch");
        Assert.True(g.Refs.Game.waitIOPlayer);
        Assert.StartsWith("Waiting For Oppenent.", io.waitText!.Value);
        // Pulses are compared with the count before the countdown, so any from earlier taps do not
        // matter; the countdown itself adds four.
        int pulses = g.Scene.Haptics.HeavyImpactCount;
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        Assert.Equal("GO !", io.waitText.Value);
        Assert.Equal(pulses + 4, g.Scene.Haptics.HeavyImpactCount);
        Assert.False(g.Refs.Game.waitIOPlayer);

        g.Key(Key.C); // the developer key completes the level: the player wins
        Assert.True(g.RunUntil(() => io.finishRect!.ActiveSelf, 3f));
        Assert.Equal("Winner", io.finishInfoText!.Value);
        Assert.Equal("You", io.winnerName!.Value);
        Assert.Equal(VersusBuilder.Countries[1].color, io.winnerPlayerFlag!.Color);
        Assert.False(io.retryLevelButton!.ActiveSelf);
        // The winner screen takes about two seconds to fade in, so the wait lets it finish before
        // Next is tapped.
        g.Host.RunSeconds(2.1f);

        // The next match moves the level on and starts the next run with the versus next-level handler.
        int level = g.Refs.Levels.level;
        g.Tap("Next");
        // The level is read through the static instance, so the check holds for whichever manager
        // is current after the move.
        Assert.Equal(level + 1, LevelManager.instance!.level);
        Assert.True(g.RunUntil(() => GameManager.instance!.isGameRunning, 8f));
        Assert.Equal(2, g.Refs.Versus!.Matches);

        // Leaving mid-match ends the run without a report and brings the menu back.
        int reports = g.Scene.Analytics.Events.Count;
        g.Tap("Leave");
        Assert.False(GameManager.instance!.isGameRunning);
        Assert.Equal(reports, g.Scene.Analytics.Events.Count);
        Assert.True(CanvasManager.instance!.mainMenuRect!.ActiveSelf);
        Assert.False(io.startRect.ActiveInHierarchy);
    }

    [Fact]
    public void ALostMatchCrownsTheOpponentAndTheStartPanelDoesNotComeBack()
    {
        var g = GameLauncher.Launch(developerKeys: true);
        g.Tap("VersusButton");
        g.Tap("FindMatch");
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        var mode = g.Refs.Versus!;
        g.Key(Key.F); // the level fails
        var io = IoCanvasManager.instance!;
        Assert.True(g.RunUntil(() => io.finishRect!.ActiveSelf, 3f));
        Assert.Equal("Winner", io.finishInfoText!.Value);
        Assert.Equal(mode.opponentName, io.winnerName!.Value);
        // The opponent's name is not fixed, so the test checks that it is on the list and that the
        // winner screen shows the same one.
        Assert.Contains(mode.opponentName, VersusBuilder.Opponents);
        g.Tap("Menu");
        Assert.True(CanvasManager.instance!.mainMenuRect!.ActiveSelf);
        g.Tap("VersusButton");
        // After the first match the start panel stays hidden, so opening versus again begins the
        // search without another tap on FindMatch.
        Assert.False(io.startRect!.ActiveSelf);
        Assert.True(g.Refs.Game.waitIOPlayer); // straight to the next match
    }

    [Fact]
    public void AMatchLostToAnEnemyStillFadesTheWinnerScreenFullyIn()
    {
        var g = GameLauncher.Launch();
        g.Tap("VersusButton");
        g.Tap("FindMatch");
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        // Caught by an enemy: the dead hero removes every tween, every frame.
        LevelManager.instance!.player!.GetComponent<PlayerDisplay>()!.Dead();
        var io = IoCanvasManager.instance!;
        Assert.True(g.RunUntil(() => io.finishRect!.ActiveSelf, 3f));
        var group = io.finishRect!.GetComponent<CanvasGroup>()!;
        g.Host.RunSeconds(1f);
        // Halfway through, the alpha must be between the two ends: the fade has neither jumped to
        // full nor been stopped by the removal of tweens. After 2.1 seconds in all it must be
        // complete.
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        g.Host.RunSeconds(1.1f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal("Winner", io.finishInfoText!.Value);
    }

    [Theory]
    [InlineData(nameof(IoCanvasManager.NextLevel))]
    [InlineData(nameof(IoCanvasManager.RestartGame))]
    public void TheVersusButtonsStartARunWithoutARebuild(string button)
    {
        // A saved level other than the first makes an unwanted reset or step forward visible.
        var g = GameLauncher.Launch(savedLevel: 2);
        g.Tap("VersusButton");
        var io = IoCanvasManager.instance!;
        Assert.False(g.Refs.Game.isGameRunning);
        var levels = g.Refs.Levels;
        var hero = levels.player;
        var level = levels.currentLevel;
        // No match has been finished here, so even NextLevel must stay on level 2, unlike Next
        // after a win, which moves one level on.
        if (button == nameof(IoCanvasManager.NextLevel)) io.NextLevel(); else io.RestartGame();
        g.Host.Run(3);
        Assert.True(g.Refs.Game.isGameRunning);
        Assert.Single(g.Scene.Analytics.Events, e => e.Text == "Start The Game");
        // The same hero and level objects as before prove that nothing was rebuilt; equal level
        // numbers alone would not.
        Assert.Same(hero, levels.player);
        Assert.Same(level, levels.currentLevel);
        Assert.Equal(2, levels.level);
        Assert.Equal(2, g.Scene.Settings.GetInt("Level"));
    }
}
