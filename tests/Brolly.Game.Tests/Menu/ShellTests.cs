/*
 * Drives the game by keys, pointer and window focus, and checks what the shell does to the run,
 * game time, sound, highlight and saved data. Most tests start a FingerGame, with Running when a
 * run must be under way; the versus test uses GameLauncher, and the two save tests start
 * HeadlessGame twice on one folder. Input takes hold when a frame runs, so the order is input,
 * frame, assert. Static instances such as CanvasManager.instance are shared between games, and the
 * "game" collection keeps these classes from running in parallel.
 */
using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.Menu;
using Brolly.Game.Player;
using Brolly.Game.TestKit;
using Brolly.Game.Versus;

namespace Brolly.Game.Tests;

/// <summary>The desktop shell as a player works it with the keyboard and the window's focus: pause, the pause menu,
/// settings, the quit question, R, Enter and Space.</summary>
[Collection("game")]
public class ShellTests
{
    /// <summary>
    /// Starts at the saved level, presses play and lets two frames pass so the run is going. The
    /// caller owns the game and must dispose it.
    /// </summary>
    static FingerGame Running(int level = 3)
    {
        var g = FingerGame.Launch(savedLevel: level);
        g.PressPlay();
        g.Frames(2);
        return g;
    }

    [Fact]
    public void EscapePausesTheRunStopsGameTimeAndSilencesItAndEscapeAgainResumes()
    {
        using var g = Running();
        g.Seconds(0.5f);
        g.Input.TapKey(Key.Escape);
        g.Frame();
        // Read after the frame that handled Escape, so game time must stay at exactly this value
        // while the next two seconds of frames go by.
        double before = g.Scene.Time.TimeAsDouble;
        var hero = g.Player.Transform.Position;
        Assert.True(g.Shell.IsPaused);
        Assert.True(g.Shell.pausePanel!.ActiveSelf);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        Assert.Equal(0f, PlayerPrefs.Loudness(g.Scene));
        g.Seconds(2f);
        Assert.Equal(before, g.Scene.Time.TimeAsDouble, 6);
        // A pause leaves isGameRunning true: it holds the run and does not end it. Code that asks
        // whether play is moving must look at IsPaused or the time scale as well.
        Assert.True(g.Game.isGameRunning);
        // A press on the hero behind the menu does not start an aim.
        g.PressOnHero();
        Assert.Null(g.Player.target);
        g.Input.ReleasePointer(new Vector2(2, 2)); // away from the menu's buttons
        g.Frame();
        g.Input.TapKey(Key.Escape);
        g.Frame();
        Assert.False(g.Shell.IsPaused);
        Assert.False(g.Shell.pausePanel.ActiveSelf);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.True(PlayerPrefs.Loudness(g.Scene) > 0f);
        g.Seconds(0.5f);
        // Half a second of play must add more than 0.4 s, which leaves room for frame rounding.
        Assert.True(g.Scene.Time.TimeAsDouble > before + 0.4);
        // The hero has not moved, so neither the press behind the menu nor its release turned into
        // a throw.
        Assert.Equal(hero, g.Player.Transform.Position);
    }

    /// <summary>
    /// Follows the time scale through three values: slowMotionValue while aiming, 0 while paused,
    /// and 1 after Resume. The aim itself does not survive the focus loss, so a fresh one has to be
    /// painted at the end.
    /// </summary>
    [Fact]
    public void LosingTheFocusInAnAimPausesKeepsTheSlowMotionForLaterAndResumeGivesItBack()
    {
        using var g = Running();
        g.Seconds(0.5f);
        g.PressOnHero();
        Assert.NotNull(g.Player.target);
        Assert.Equal(g.Player.slowMotionValue, g.Scene.Time.TimeScale);
        g.Input.SetFocus(false);
        g.Frame();
        Assert.True(g.Shell.IsPaused);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        Assert.Equal(0f, PlayerPrefs.Loudness(g.Scene));
        // The focus coming back does not resume by itself: the player chooses.
        g.Input.SetFocus(true);
        g.Frames(10);
        Assert.True(g.Shell.IsPaused);
        g.Click(g.Find("Resume Button"));
        Assert.False(g.Shell.IsPaused);
        Assert.Equal(1f, g.Scene.Time.TimeScale); // the let-go at the focus loss ended the aim
        g.PaintAndRelease(FingerGame.Ahead(6), 20);
        // waitInput turning true within two seconds is the sign that the umbrella has been thrown.
        Assert.True(g.RunUntil(() => g.Player.waitInput, 2f));
    }

    /// <summary>
    /// With no run to protect, the shell only holds time and sound and does not enter the paused
    /// state. That is why the returning focus alone is enough here, while in a run the player has
    /// to resume.
    /// </summary>
    [Fact]
    public void LosingTheFocusInTheMenuOnlyStopsTimeUntilItComesBack()
    {
        using var g = FingerGame.Launch();
        g.Input.SetFocus(false);
        g.Frame();
        Assert.False(g.Shell.IsPaused);
        Assert.False(g.Shell.pausePanel!.ActiveSelf);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        Assert.Equal(0f, PlayerPrefs.Loudness(g.Scene));
        g.Input.SetFocus(true);
        g.Frame();
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void LosingTheFocusDuringTheVersusCountdownHoldsItAndTheHeroTakesPressesAfterwards()
    {
        var g = GameLauncher.Launch(savedLevel: 3);
        g.Tap("VersusButton");
        g.Tap("FindMatch");
        var io = IoCanvasManager.instance!;
        // Sixty frames in, the countdown is on screen; its text is kept to prove later that it did
        // not move.
        g.Host.Run(60);
        string shown = io.waitText!.Value;
        g.Host.Run(1, (_, input) => input.SetFocus(false));
        // Five seconds without focus, long enough that a countdown still running would show
        // another text or start the match.
        g.Host.RunSeconds(5f);
        // The countdown stood still: no match began behind the player's back.
        Assert.False(g.Refs.Game.isGameRunning);
        Assert.Equal(shown, io.waitText.Value);
        Assert.True(g.Refs.Shell!.IsPaused);
        g.Host.Run(1, (_, input) => input.SetFocus(true));
        g.Key(Key.Escape);
        Assert.False(g.Refs.Shell.IsPaused);
        // The rest of the countdown now plays out, with up to eight seconds allowed for it.
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        g.Host.RunSeconds(0.5f);

        // Twice over, as a player would: press on the hero (slow motion), paint, let go, land, and again.
        var levels = LevelManager.instance!;
        for (int round = 0; round < 2; round++)
        {
            var p = levels.player!.GetComponent<PlayerDisplay>()!;
            // Ready means no throw under way, feet on the ground at height 0 and no aim open.
            // Pressing earlier would test the landing and not the press.
            Assert.True(g.RunUntil(() => !p.waitInput && p.Transform.Position.Y == 0f && p.target == null, 6f), $"round {round}: the hero never stood ready");
            var cam = g.Scene.MainCamera!;
            // Projects through the live camera on each call, so the pointer stays on the intended
            // ground point even if the camera moves during the drag.
            Vector2 Screen(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
            var from = p.Transform.Position;
            g.Host.Run(1, (_, input) => input.PressPointer(Screen(from + new Vector3(0, 0.9f, 0))));
            Assert.NotNull(p.target);
            Assert.True(g.Scene.Time.TimeScale < 1f, $"round {round}: no slow motion");
            // Paints in twenty steps of one frame each, since the path grows as the pointer moves.
            // In round 0, step 10 is 1 to the right and 2.5 ahead of the hero; round 1 mirrors it
            // to the left.
            for (int i = 1; i <= 20; i++)
            {
                var at = Screen(Vector3.Lerp(from, from + new Vector3(round == 0 ? 2 : -2, 0, 5), i / 20f));
                g.Host.Run(1, (_, input) => input.MovePointer(at));
            }
            Assert.True(p.positionsList.Count >= 2, $"round {round}: no path");
            g.Host.Run(1, (_, input) => input.ReleasePointer());
            Assert.True(g.RunUntil(() => p.waitInput, 2f), $"round {round}: no throw");
        }
    }

    /// <summary>Press on the hero, paint toward a ground point and let go: whether the press slowed time, how many
    /// marks the path got and whether the umbrella went.</summary>
    static (bool slow, int marks, bool thrown) AimAndThrow(FingerGame g, Vector3 toward)
    {
        g.PressOnHero();
        bool slow = g.Scene.Time.TimeScale < 1f;
        var from = g.Player.Transform.Position;
        // Fifteen equal steps toward the target: for one 6 ahead, step 5 lies 2 ahead.
        for (int i = 1; i <= 15; i++) g.DragTo(Vector3.Lerp(from, toward, i / 15f));
        // Counted before the let-go, so it tells what the drag painted whatever the throw then
        // does with the list.
        int marks = g.Player.positionsList.Count;
        g.Input.ReleasePointer();
        g.Frame();
        return (slow, marks, g.RunUntil(() => g.Player.waitInput, 2f));
    }

    /// <summary>Another window takes the focus as the button goes down, so the press and the let-go would reach one
    /// frame: the pause takes that frame, and after resuming the next press on the hero aims in slow motion, paints and
    /// throws.</summary>
    [Theory]
    [InlineData("resumed by the Resume button")]
    [InlineData("resumed by Escape")]
    public void AFocusLostInTheFrameOfAPressLeavesTheNextPressAiming(string how)
    {
        using var g = Running();
        g.Seconds(0.5f);
        g.Input.PressPointer(g.HeroOnScreen);
        // Set before any frame runs, so the press and the focus loss are met in the same frame.
        g.Input.SetFocus(false);
        g.Frame();
        g.Input.SetFocus(true);
        g.Frames(3);
        Assert.True(g.Shell.IsPaused);
        // The theory's text picks the way to resume: a case ending in "Escape" taps the key, any
        // other clicks the button.
        if (how.EndsWith("Escape", StringComparison.Ordinal)) { g.Input.TapKey(Key.Escape); g.Frame(); }
        else g.Click(g.Find("Resume Button"));
        Assert.False(g.Shell.IsPaused);
        var p = g.Player;
        // Nothing of the swallowed press may remain: a target left over or a time scale below 1
        // would spoil the next aim.
        Assert.Null(p.target);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        g.Seconds(0.5f);
        var (slow, marks, thrown) = AimAndThrow(g, p.Transform.Position + new Vector3(1, 0, 6));
        Assert.True(slow, "the next press on the hero gave no slow motion");
        Assert.True(marks >= 2, "the next press painted no path");
        Assert.True(thrown, "the umbrella never went");
    }

    [Fact]
    public void RRebuildsTheLevelAndWaitsAtTheReadyViewInARunPausedAndOnTheFinishScreen()
    {
        using var g = Running(level: 2);
        // Shared by the three retries. A different currentLevel object proves the rebuild, while
        // the unchanged number 2 proves that the level was not advanced. The caller must read
        // currentLevel just before pressing R, because each retry replaces it.
        void RetriedToTheReadyView(SceneObject? before)
        {
            Assert.NotSame(before, g.Levels.currentLevel);
            Assert.Equal(2, g.Levels.level);
            Assert.False(g.Game.isGameRunning);
            Assert.False(g.Shell.IsPaused);
            Assert.Equal(1f, g.Scene.Time.TimeScale);
            Assert.True(g.Hud.IsReadyView);
            Assert.False(g.Hud.inGameRect!.ActiveSelf);
            Assert.False(g.Hud.finishRect!.ActiveSelf);
            Assert.Same(g.Hud.tapToPlayButton!.GetComponent<Button>(), g.Shell.HighlightedButton);
        }
        var before = g.Levels.currentLevel;
        g.Seconds(0.3f);
        g.PressOnHero(); // in the middle of an aim, in slow motion
        g.Input.TapKey(Key.R);
        g.Frame();
        // The pointer was still down when the level was rebuilt. Letting go now must not disturb
        // the ready view or act on the new hero.
        g.Input.ReleasePointer();
        g.Frame();
        RetriedToTheReadyView(before);
        // No outcome was reported for the run given up.
        Assert.DoesNotContain(g.Scene.Analytics.Events, e => e.Client == "progression" && e.Kind is "fail" or "complete");

        g.PressPlay();
        g.Input.TapKey(Key.Escape);
        g.Frame();
        Assert.True(g.Shell.IsPaused);
        before = g.Levels.currentLevel;
        g.Input.TapKey(Key.R);
        g.Frame();
        RetriedToTheReadyView(before);

        // Third case: the run is lost, and the second that follows lets the finish screen come up
        // before R.
        g.PressPlay();
        g.Game.LevelFail();
        g.Seconds(1f);
        before = g.Levels.currentLevel;
        g.Input.TapKey(Key.R);
        g.Frame();
        RetriedToTheReadyView(before);
        // R outside a run and a finish screen does nothing.
        before = g.Levels.currentLevel;
        g.Input.TapKey(Key.R);
        g.Frame();
        // The very same level object shows that no rebuild took place.
        Assert.Same(before, g.Levels.currentLevel);
    }

    /// <summary>
    /// Both cases start on saved level 3: a win moves on to 4, a loss stays on 3. The keys are
    /// swapped between the cases, so Enter and Space are each tried on a finish screen and on the
    /// ready view.
    /// </summary>
    [Theory]
    [InlineData(true, "NEXT LEVEL", 4)]
    [InlineData(false, "RETRY", 3)]
    public void EnterAndSpacePressTheHighlightedButtonOfTheFinishScreen(bool won, string caption, int level)
    {
        using var g = Running();
        if (won) g.Game.LevelComplete(); else g.Game.LevelFail();
        g.Seconds(1f);
        var highlighted = g.Shell.HighlightedButton!;
        Assert.True(highlighted.Highlighted);
        Assert.Equal(caption, highlighted.GetComponentInChildren<Text>()!.Value);
        // The arrows move the highlight to MENU and back.
        g.Input.TapKey(Key.Down);
        g.Frame();
        Assert.Equal("MENU", g.Shell.HighlightedButton!.GetComponentInChildren<Text>()!.Value);
        Assert.False(highlighted.Highlighted);
        g.Input.TapKey(Key.Up);
        g.Frame();
        g.Input.TapKey(won ? Key.Enter : Key.Space);
        g.Frame();
        Assert.Equal(level, g.Levels.level);
        Assert.False(g.Game.isGameRunning);
        // The next Enter or Space presses the ready view's play button.
        Assert.Same(g.Hud.tapToPlayButton!.GetComponent<Button>(), g.Shell.HighlightedButton);
        g.Input.TapKey(won ? Key.Space : Key.Enter);
        g.Frame();
        Assert.True(g.Game.isGameRunning);
        Assert.Equal(level, g.Levels.level);
    }

    [Fact]
    public void EnterOnTheMainMenuPlaysAndTheMenuButtonsShowHoverAndPress()
    {
        using var g = FingerGame.Launch();
        var play = g.Hud.tapToPlayButton!.GetComponent<Button>()!;
        Assert.True(play.Highlighted);
        g.Input.MovePointer(FingerGame.CentreOf(play.Object));
        g.Frame();
        Assert.True(play.IsHovered);
        g.Input.PressPointer();
        g.Frame();
        Assert.True(play.IsPressed);
        // Moved off with the button still down, so the release lands elsewhere. A click needs both
        // ends on the button.
        g.Input.MovePointer(new Vector2(5, 5));
        g.Frame();
        Assert.False(play.IsHovered);
        g.Input.ReleasePointer();
        g.Frame();
        Assert.False(g.Game.isGameRunning); // let go away from the button: no click
        g.Input.TapKey(Key.Enter);
        g.Frame();
        Assert.True(g.Game.isGameRunning);
    }

    [Fact]
    public void TheMainMenusLevelsButtonAndThePauseMenusLevelSelectOpenTheLevelSelectAndItClosesToTheWholeMenu()
    {
        using var g = FingerGame.Launch(savedLevel: 3);
        var select = g.Refs.LevelSelect!;
        g.Click(g.Find("Levels Button"));
        Assert.True(select.IsOpen);
        Assert.False(g.Hud.mainMenuRect!.ActiveSelf);
        select.Close();

        g.PressPlay();
        g.Input.TapKey(Key.Escape);
        g.Frame();
        g.Click(g.Find("Level Select Button"));
        Assert.True(select.IsOpen);
        // Opening the level select from the pause menu ends both the pause and the run, but keeps
        // the current level number.
        Assert.False(g.Shell.IsPaused);
        Assert.False(g.Game.isGameRunning);
        Assert.Equal(3, g.Levels.level);
        select.Close();
        // Back at the whole main menu, not the ready view a rebuild leaves.
        Assert.True(g.Hud.mainMenuRect.ActiveSelf);
        Assert.False(g.Hud.IsReadyView);
        Assert.True(g.Find("Levels Button").ActiveInHierarchy);
        Assert.True(g.Find("Title").ActiveInHierarchy);
    }

    [Fact]
    public void QuittingAlwaysAsksAndTheSafeAnswerIsTheHighlightedOne()
    {
        using var g = Running();
        g.Input.TapKey(Key.Escape);
        g.Frame();
        g.Click(g.Find("Pause Quit Button"));
        Assert.True(g.Shell.quitPanel!.ActiveSelf);
        Assert.Same(g.Shell.cancelQuitButton, g.Shell.HighlightedButton);
        // Enter on the question cancels; Escape does too; neither quits.
        g.Input.TapKey(Key.Enter);
        g.Frame();
        Assert.False(g.Shell.quitPanel.ActiveSelf);
        // Cancelling goes back to the pause menu, which is why its quit button can be clicked
        // again below.
        Assert.True(g.Shell.pausePanel!.ActiveSelf);
        Assert.False(g.Scene.Time.QuitRequested);
        g.Click(g.Find("Pause Quit Button"));
        g.Input.TapKey(Key.Escape);
        g.Frame();
        Assert.False(g.Shell.quitPanel.ActiveSelf);
        Assert.False(g.Scene.Time.QuitRequested);
        // Only the question's QUIT quits.
        g.Click(g.Find("Pause Quit Button"));
        g.Click(g.Find("Confirm Quit Button"));
        Assert.True(g.Scene.Time.QuitRequested);
    }

    [Theory]
    [InlineData(Key.C)]
    [InlineData(Key.F)]
    [InlineData(Key.Escape)]
    public void WithoutTheDeveloperKeysNoSingleKeyEndsTheRunOrTheGame(Key key)
    {
        using var g = Running();
        // The key is held for thirty frames, not tapped. Escape may open the pause menu, yet the
        // run still counts as running and has no outcome.
        g.Frames(30, (_, input) => input.PressKey(key));
        Assert.Null(g.Game.Outcome);
        Assert.True(g.Game.isGameRunning);
        Assert.False(g.Scene.Time.QuitRequested);
    }

    [Fact]
    public void TheSettingsScreenChangesAndSavesVolumeMuteShadowsAndFullscreen()
    {
        // A fresh folder for each run, so no earlier save can leak in. Both games are disposed
        // before the finally block deletes it.
        var dir = Path.Combine(Path.GetTempPath(), "brolly-shell-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = Brolly.Game.TestKit.HeadlessGame.Start(dir))
            {
                var s = game.Scene;
                game.Frames(20);
                Assert.Equal(PlayerPrefs.DefaultVolume, PlayerPrefs.GetVolume(s.Settings));
                Click(game, "Menu Settings Button");
                Assert.True(game.Refs.Shell!.settingsPanel!.ActiveSelf);
                Click(game, "Volume Down Button");
                Click(game, "Volume Down Button");
                Click(game, "Mute Button");
                Click(game, "Shadows Button");
                Click(game, "Fullscreen Button");
                // Two presses down from the default volume end at 60%.
                Assert.Equal("60%", game.Refs.Shell!.volumeText!.Value);
                Assert.Equal("Sound: OFF", game.Refs.Shell!.muteText!.Value);
                Assert.Equal("Shadows: OFF", game.Refs.Shell!.shadowsText!.Value);
                Assert.Equal("Fullscreen: ON", game.Refs.Shell!.fullscreenText!.Value);
                // Mute brings the loudness to 0 without touching the volume, which is still 60
                // when the second start reads it back.
                Assert.Equal(0f, PlayerPrefs.Loudness(s));
                Click(game, "Settings Back Button");
                Assert.False(game.Refs.Shell!.settingsPanel.ActiveSelf);
                Assert.True(CanvasManager.instance!.mainMenuRect!.ActiveSelf);
            }
            // Saved beside the progress: a new start reads them back.
            using var again = Brolly.Game.TestKit.HeadlessGame.Start(dir);
            var settings = again.Scene.Settings;
            Assert.Equal(60, PlayerPrefs.GetVolume(settings));
            Assert.True(PlayerPrefs.IsMuted(settings));
            Assert.Equal(0, PlayerPrefs.GetShadows(settings));
            Assert.True(PlayerPrefs.IsFullscreen(settings));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Does for a GameSession what FingerGame's own click does. Press and release get a frame each,
    /// so the button sees both; the active check names the button when a screen has not opened.
    /// </summary>
    static void Click(GameSession game, string name)
    {
        var o = game.Scene.Find(name)!;
        Assert.True(o.ActiveInHierarchy, name);
        var at = FingerGame.CentreOf(o);
        game.Scene.Input.PressPointer(at);
        game.Frames(1);
        game.Scene.Input.ReleasePointer(at);
        game.Frames(1);
    }

    [Fact]
    public void AWonLevelIsSavedAtOnceSoQuittingBeforeNextLevelKeepsItAndAnOldSaveStillLoads()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brolly-shell-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A save written before the player's settings existed: progress lines only.
            Directory.CreateDirectory(dir);
            // Holds no volume, mute, shadow or fullscreen lines, so loading must cope with their
            // absence.
            File.WriteAllText(Path.Combine(dir, Settings.FileName), "# brolly settings v1\nLevel=3\nCoin=40\nTutorialStep=3\n");
            using (var game = Brolly.Game.TestKit.HeadlessGame.Start(dir))
            {
                game.Frames(20);
                Assert.Equal(3, game.Refs.Levels.level);
                Assert.Equal(40, game.Refs.Levels.coinAmount);
                CanvasManager.instance!.TapToPlayButtonClick();
                game.Frames(2);
                game.Refs.Game.LevelComplete();
                game.Frames(2);
                // The level in memory is still 3 and NEXT LEVEL is never pressed before this game
                // closes, so the 4 read below can only come from what the win itself saved.
                Assert.Equal(3, game.Refs.Levels.level); // still on the won level, its finish screen up
            }
            using var again = Brolly.Game.TestKit.HeadlessGame.Start(dir);
            again.Frames(20);
            Assert.Equal(4, again.Refs.Levels.level);
            // The label counts from one and the stored level from zero, so stored level 4 shows as
            // "Level 5".
            Assert.Equal("Level 5", CanvasManager.instance!.levelText!.Value);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
