/*
 * Drives the real main scene from launch through play, finish, next level, retry and the way back
 * to the menu, checking what is shown, saved and reported. A test launches a FingerGame, starts a
 * run with PressPlay, ends it through the GameManager or a developer key, then usually clicks a
 * finish screen button and checks the rebuilt level. The saved level index links one build to the
 * next: 0 is the tutorial, and a level's label shows its index plus one. Tapped keys take effect
 * in the next frame, so a Frame follows each tap.
 */
using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

[Collection("game")]
public class FlowTests
{
    /// <summary>The tutorial, the tuning and exactly five level layouts, so the level cycle is known.</summary>
    static LevelLibrary FiveLevels()
    {
        // The folder has a fixed name and outlives the test, so files from an earlier call may
        // still be there. They are deleted before copying, because File.Copy without the overwrite
        // flag throws when the target exists.
        var dir = Path.Combine(Path.GetTempPath(), "brolly-five-levels");
        Directory.CreateDirectory(dir);
        var source = LevelLibrary.DefaultDirectory;
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        File.Copy(Path.Combine(source, "tutorial.json"), Path.Combine(dir, "tutorial.json"));
        File.Copy(Path.Combine(source, "tuning.json"), Path.Combine(dir, "tuning.json"));
        // Ordinal sorting fixes the order, which Directory.GetFiles does not promise.
        var levels = Directory.GetFiles(source, "level*.json").OrderBy(Path.GetFileName, StringComparer.Ordinal).ToArray();
        // The index wraps, so a source with fewer than five layouts still gives five files: with
        // three, level04.json is a copy of the first and level05.json of the second. The source
        // must hold at least one, or the modulo divides by zero.
        for (int i = 0; i < 5; i++) File.Copy(levels[i % levels.Length], Path.Combine(dir, $"level{i + 1:00}.json"));
        var lib = LevelLibrary.Load(dir);
        // Checked here so that a broken copy fails in the helper and not later as a puzzling wrong
        // level.
        Assert.Empty(lib.Problems);
        Assert.Equal(5, lib.Levels.Count);
        return lib;
    }

    /// <summary>
    /// The list is a snapshot of the events recorded so far, in their order; fetch it again after
    /// further play.
    /// </summary>
    static List<AnalyticsEvent> Events(FingerGame g, string client, string kind) =>
        g.Scene.Analytics.Events.Where(e => e.Client == client && e.Kind == kind).ToList();

    [Fact]
    public void FreshInstallBuildsTheTutorialWithNoCoins()
    {
        using var g = FingerGame.Launch();
        Assert.Equal("Tutorial LEVEL", g.Hud.levelText!.Value);
        Assert.Equal("0", g.Hud.coinText!.Value);
        Assert.True(g.Levels.isTutorialLevel);
        Assert.Equal("Level Tutorial", g.Levels.currentLevel!.Name);
        Assert.True(g.Player.tutorialDrawObject!.ActiveInHierarchy);
        Assert.True(g.Hud.mainMenuRect!.ActiveInHierarchy);
        Assert.False(g.Game.isGameRunning);
        Assert.Equal(Vector3.Zero, g.Player.Transform.Position);
    }

    /// <summary>
    /// The layout is the saved index modulo five, plus one: 5 gives level01 and 12 gives level03.
    /// The round counts from index 1, since index 0 is the tutorial, and fits (saved - 1) / 5 + 1:
    /// index 5 is still in round 1, so no round is shown, while 12 gives (11 / 5) + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(1, "level02", "Level 2", null)]
    [InlineData(4, "level05", "Level 5", null)]
    [InlineData(5, "level01", "Level 6", null)]
    [InlineData(12, "level03", "Level 13", "Round 3")]
    public void ASavedLevelPicksItsLayoutFromTheCycle(int saved, string layout, string label, string? round)
    {
        using var g = FingerGame.Launch(savedLevel: saved, library: FiveLevels());
        Assert.Equal("Level " + layout, g.Levels.currentLevel!.Name);
        Assert.Equal(label, g.Hud.levelText!.Value);
        // The round stands in a label of its own, shown from the second round on.
        Assert.Equal(round != null, g.Hud.roundText!.Object.Parent!.ActiveSelf);
        if (round != null) Assert.Equal(round, g.Hud.roundText.Value);
        Assert.False(g.Levels.isTutorialLevel);
        Assert.False(g.Player.tutorialDrawObject!.ActiveSelf);
    }

    [Fact]
    public void WithNoLevelLayoutsASavedLevelPlaysTheTutorial()
    {
        // Loads a library of its own, because clearing FingerGame.Shipped would leave the tests
        // that run later without levels.
        var lib = LevelLibrary.Load();
        lib.Levels.Clear();
        using var g = FingerGame.Launch(savedLevel: 3, library: lib);
        Assert.True(g.Levels.isTutorialLevel);
        Assert.Equal("Tutorial LEVEL", g.Hud.levelText!.Value);
        g.PressPlay();
        g.Frames(2);
        Assert.True(g.Game.isGameRunning);
    }

    [Fact]
    public void TheSavedCoinTotalIsShownAndEachCollectedCoinIsSavedAtOnce()
    {
        using var g = FingerGame.Launch(savedCoins: 41);
        Assert.Equal("41", g.Hud.coinText!.Value);
        // The stored value is read back with no frame run in between, so a save put off to a later
        // frame would fail here.
        g.Levels.SetCoin();
        Assert.Equal("42", g.Hud.coinText.Value);
        Assert.Equal(42, g.Scene.Settings.GetInt("Coin"));
    }

    // The reports carry the saved index: the tutorial is 0 and the level labelled 2 is 1.
    [Theory]
    [InlineData(0, "Tutorial LEVEL")]
    [InlineData(1, "Level 2")]
    [InlineData(3, "Level 4")]
    public void ThePlayButtonStartsOneRunWithOneReport(int saved, string label)
    {
        using var g = FingerGame.Launch(savedLevel: saved);
        Assert.Equal(label, g.Hud.levelText!.Value);
        g.PressPlay();
        Assert.True(g.Game.isGameRunning);
        Assert.False(g.Hud.mainMenuRect!.ActiveSelf);
        Assert.True(g.Hud.inGameRect!.ActiveSelf);
        // A second start, by direct call and by a click where the now hidden play button was, must
        // add no report and no log line; the counts below cover all three attempts.
        g.Game.StartGame();
        g.PressPlay();

        var starts = Events(g, "progression", "start");
        Assert.Single(starts);
        Assert.Equal("Start The Game", starts[0].Text);
        var levelStarts = Events(g, "level", "started");
        Assert.Single(levelStarts);
        Assert.Equal(saved, levelStarts[0].Level);
        Assert.Equal(1, g.Scene.Log.Count("Start Game"));
    }

    /// <summary>
    /// Each row holds the calls made in order, then the event kind, event text and finish label
    /// expected from the first of them. The texts must match the game's own strings letter for
    /// letter, "Complate" included.
    /// </summary>
    public static TheoryData<string[], string, string, string> Outcomes => new()
    {
        { new[] { "complete" }, "complete", "Complate The Game", "Congratulations" },
        { new[] { "fail" }, "fail", "Fail The Game", "Fail" },
        { new[] { "complete", "fail", "complete" }, "complete", "Complate The Game", "Congratulations" },
        { new[] { "fail", "complete" }, "fail", "Fail The Game", "Fail" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void TheFirstOutcomeOfARunIsTheOnlyOne(string[] calls, string kind, string text, string shown)
    {
        using var g = FingerGame.Launch(savedLevel: 2);
        g.PressPlay();
        foreach (var c in calls)
        {
            if (c == "complete") g.Game.LevelComplete(); else g.Game.LevelFail();
            // A frame after each call lets that outcome take hold before the next one tries to
            // replace it.
            g.Frame();
        }
        // Filters by what is not a start, so an extra outcome of either kind would be counted and
        // break the Single check.
        var outcomes = g.Scene.Analytics.Events.Where(e => e.Client == "progression" && e.Kind != "start").ToList();
        Assert.Single(outcomes);
        Assert.Equal(kind, outcomes[0].Kind);
        Assert.Equal(text, outcomes[0].Text);
        var levelOutcomes = g.Scene.Analytics.Events.Where(e => e.Client == "level" && e.Kind != "started").ToList();
        Assert.Single(levelOutcomes);
        Assert.Equal(2, levelOutcomes[0].Level);
        Assert.Equal(shown, g.Hud.finishInfoText!.Value);
        Assert.False(g.Game.isGameRunning);
    }

    [Theory]
    [InlineData(Key.C, "Congratulations", true)]
    [InlineData(Key.F, "Fail", false)]
    public void DeveloperKeysEndARunningLevel(Key key, string shown, bool success)
    {
        using var g = FingerGame.Launch(developerKeys: true);
        g.PressPlay();
        g.Input.TapKey(key);
        g.Frame();
        Assert.False(g.Game.isGameRunning);
        Assert.Equal(shown, g.Hud.finishInfoText!.Value);
        Assert.True(g.Hud.finishRect!.ActiveSelf);
        Assert.False(g.Hud.inGameRect!.ActiveSelf);
        // The two buttons exclude each other: a win offers the next level, a loss offers the
        // retry.
        Assert.Equal(success, g.Hud.nextLevelButton!.ActiveSelf);
        Assert.Equal(!success, g.Hud.retryLevelButton!.ActiveSelf);
        // The finish screen fades in over about two seconds, so its alpha is checked just after
        // that.
        g.Seconds(2.1f);
        Assert.Equal(1f, g.Hud.finishRect.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(Key.C)]
    [InlineData(Key.F)]
    public void DeveloperKeysOutsideARunDoNothing(Key key)
    {
        using var g = FingerGame.Launch(developerKeys: true);
        g.Input.TapKey(key);
        g.Frame();
        // No event of any client may exist yet, which also shows that launching alone reports
        // nothing.
        Assert.Empty(g.Scene.Analytics.Events);
        Assert.False(g.Hud.finishRect!.ActiveSelf);
        Assert.True(g.Hud.mainMenuRect!.ActiveSelf);
    }

    [Fact]
    public void NextLevelStoresTheIncrementedLevelBeforeRebuilding()
    {
        using var g = FingerGame.Launch();
        var tutorialPlayer = g.Levels.player;
        g.PressPlay();
        g.Game.LevelComplete();
        g.Frame();
        // Minus one is no valid level index, so the later check also fails if the watched template
        // was never instantiated.
        int storedDuringRebuild = -1;
        // Look at the stored index while the rebuild makes the new hero.
        var hero = g.Levels.playerPrefab!;
        // Wraps the real hero template: it notes the stored level at the moment the rebuild asks
        // for a hero, then hands over to the real one so the level is still complete. Had the
        // level been stored after the rebuild, the note would not be 1.
        g.Levels.playerPrefab = new Template("Watched Player", (scene, parent) =>
        {
            storedDuringRebuild = scene.Settings.GetInt("Level");
            return scene.Instantiate(hero, parent);
        });
        g.Click(g.Hud.nextLevelButton);
        Assert.Equal(1, storedDuringRebuild);
        Assert.Equal(1, g.Scene.Settings.GetInt("Level"));
        Assert.Equal("Level 2", g.Hud.levelText!.Value);
        // The old hero must be destroyed and not merely replaced as the current one.
        Assert.False(tutorialPlayer.Exists());
        AssertAtTheReadyView(g);
    }

    [Fact]
    public void EachLevelBuildAsksForTheLastOneToBeCollectedAndPlayAsksNothing()
    {
        using var g = FingerGame.Launch();
        // Taking the request also clears it, so the next check sees just what play itself asked
        // for.
        Assert.True(g.Scene.TakeCollectionRequest());
        g.PressPlay();
        g.Seconds(1f);
        Assert.False(g.Scene.TakeCollectionRequest());
        g.Game.LevelComplete();
        g.Frame();
        g.Click(g.Hud.nextLevelButton);
        Assert.True(g.Scene.TakeCollectionRequest());
    }

    /// <summary>
    /// A win moves the saved index from 0 to 1 on the way to the menu, a loss leaves it at 0. The
    /// level built behind the menu must agree with the stored one.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheFinishScreensMenuButtonBuildsTheLevelThatComesNextBehindTheMainMenu(bool won, int level)
    {
        using var g = FingerGame.Launch();
        g.PressPlay();
        if (won) g.Game.LevelComplete(); else g.Game.LevelFail();
        g.Seconds(2.1f);
        g.Click(g.Find("Finish Menu Button"));
        Assert.Equal(level, g.Levels.level);
        Assert.Equal(level, g.Scene.Settings.GetInt("Level"));
        Assert.False(g.Game.isGameRunning);
        AssertTheWholeMainMenu(g);
    }

    [Fact]
    public void RetryRebuildsTheSameLevelWithoutTouchingTheStoredOne()
    {
        using var g = FingerGame.Launch(savedLevel: 2, library: FiveLevels());
        var before = g.Levels.currentLevel;
        g.PressPlay();
        // Failed in the middle of an aim, in slow motion.
        g.Scene.Time.TimeScale = 0.2f;
        // The values match slow motion: 0.02 s times 0.2 is 0.004 s, which keeps 50 physics steps
        // per real second. The rebuild must restore both, as AssertBackAtTheMainMenu checks.
        g.Scene.Time.PhysicsStepLength = 0.004f;
        g.Game.LevelFail();
        g.Seconds(1f);
        g.Click(g.Hud.retryLevelButton);
        Assert.Equal(2, g.Scene.Settings.GetInt("Level"));
        Assert.Equal(2, g.Levels.level);
        // Index 2 in a cycle of five is the third layout.
        Assert.Equal("Level level03", g.Levels.currentLevel!.Name);
        // A retry builds a new level object and destroys the old one; it does not reset the old
        // one in place. The reference was taken before the run for this comparison.
        Assert.NotSame(before, g.Levels.currentLevel);
        Assert.False(before.Exists());
        AssertAtTheReadyView(g);
    }

    /// <summary>Main menu parts the ready view leaves out; the whole main menu shows them.</summary>
    static readonly string[] MenuOnly = { "Title", "Logo", "Menu Row", "Menu Settings Button" };

    /// <summary>NEXT LEVEL and RETRY build the level and start no run: the screen is the ready view, the play button
    /// (highlighted) and the top bar over the arena, nothing else of the main menu.</summary>
    static void AssertAtTheReadyView(FingerGame g)
    {
        Assert.False(g.Game.isGameRunning);
        // The previous run's outcome has to be cleared by the rebuild, or the coming run would
        // appear already decided.
        Assert.Null(g.Game.Outcome);
        AssertBackAtTheMainMenu(g);
        Assert.True(g.Hud.IsReadyView);
        Assert.True(g.Hud.tapToPlayButton!.ActiveInHierarchy);
        Assert.True(g.Hud.levelText!.Object.ActiveInHierarchy);
        Assert.True(g.Hud.coinText!.Object.ActiveInHierarchy);
        foreach (var name in MenuOnly) Assert.False(g.Find(name).ActiveInHierarchy, name + " shows in the ready view");
        // The highlight is what Enter and Space act on, so a player without a pointer can start
        // the run from here.
        Assert.Same(g.Hud.tapToPlayButton.GetComponent<Button>(), g.Refs.Shell!.HighlightedButton);
    }

    /// <summary>
    /// Counterpart of AssertAtTheReadyView: both rest on the same reset state and differ in the
    /// IsReadyView flag and in whether the MenuOnly parts show.
    /// </summary>
    static void AssertTheWholeMainMenu(FingerGame g)
    {
        AssertBackAtTheMainMenu(g);
        Assert.False(g.Hud.IsReadyView);
        foreach (var name in MenuOnly) Assert.True(g.Find(name).ActiveInHierarchy, name + " is missing from the main menu");
    }

    /// <summary>
    /// The pointer and both keys must start the run alike. Completing it then moves the index from
    /// 2 to 3, and the menu button must bring back the parts that the ready view had hidden.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void TheReadyViewsPlayButtonStartsTheRunAndTheNextMenuIsWhole(string how)
    {
        using var g = FingerGame.Launch(savedLevel: 2, library: FiveLevels());
        g.PressPlay();
        g.Game.LevelFail();
        g.Seconds(2.1f);
        g.Click(g.Hud.retryLevelButton);
        AssertAtTheReadyView(g);
        // Nothing starts by itself.
        g.Seconds(1f);
        Assert.False(g.Game.isGameRunning);
        if (how == "click") g.PressPlay();
        else
        {
            g.Input.TapKey(how == "Enter" ? Key.Enter : Key.Space);
            g.Frame();
        }
        Assert.True(g.Game.isGameRunning);
        Assert.Equal(2, g.Levels.level);
        Assert.False(g.Hud.mainMenuRect!.ActiveSelf);
        Assert.True(g.Hud.inGameRect!.ActiveSelf);
        // The parts the ready view put away come back with the next trip to the menu.
        g.Game.LevelComplete();
        g.Seconds(2.1f);
        g.Click(g.Find("Finish Menu Button"));
        Assert.Equal(3, g.Levels.level);
        AssertTheWholeMainMenu(g);
    }

    [Fact]
    public void EscapeFromTheReadyViewShowsTheWholeMainMenu()
    {
        using var g = FingerGame.Launch();
        g.PressPlay();
        g.Game.LevelComplete();
        g.Seconds(2.1f);
        g.Click(g.Hud.nextLevelButton);
        AssertAtTheReadyView(g);
        g.Input.TapKey(Key.Escape);
        g.Frame();
        AssertTheWholeMainMenu(g);
        // Escape is used up by leaving the ready view; the same key press must not go on to open
        // the quit panel.
        Assert.False(g.Refs.Shell!.quitPanel!.ActiveSelf);
        Assert.Same(g.Hud.tapToPlayButton!.GetComponent<Button>(), g.Refs.Shell.HighlightedButton);
    }

    /// <summary>
    /// State shared by the ready view and the whole menu: normal time, the menu root shown, the
    /// other two screens hidden.
    /// </summary>
    static void AssertBackAtTheMainMenu(FingerGame g)
    {
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(0.02f, g.Scene.Time.PhysicsStepLength, 6);
        Assert.True(g.Hud.mainMenuRect!.ActiveSelf);
        Assert.False(g.Hud.finishRect!.ActiveSelf);
        // Alpha has to return to zero as well as the object being hidden, otherwise the next
        // finish screen would appear at full strength at once.
        Assert.Equal(0f, g.Hud.finishRect.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(g.Hud.inGameRect!.ActiveSelf);
    }

    /// <summary>
    /// Samples the second fade at three points after the fail key: near zero after one frame,
    /// partly up after a second, full after 2.2 seconds. An alpha left over from the first finish
    /// screen would fail the first sample.
    /// </summary>
    [Fact]
    public void AFullRoundTripShowsTheNextFinishScreenFadingInAgain()
    {
        using var g = FingerGame.Launch(developerKeys: true);
        g.PressPlay();
        g.Input.TapKey(Key.C);
        g.Frame();
        g.Seconds(2.2f);
        g.Click(g.Hud.nextLevelButton);
        // Building the next level starts no run, so play has to be pressed again before the fail
        // key can count.
        g.PressPlay();
        Assert.True(g.Game.isGameRunning);
        g.Input.TapKey(Key.F);
        g.Frame();
        var group = g.Hud.finishRect!.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0f, 0.2f);
        g.Seconds(1f);
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        g.Seconds(1.2f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal("Fail", g.Hud.finishInfoText!.Value);
    }

    [Fact]
    public void ASecondGameManagerDestroysItsOwnObject()
    {
        using var g = FingerGame.Launch();
        var first = GameManager.instance;
        var extra = g.Scene.CreateObject("Second Game Manager");
        var second = extra.AddComponent<GameManager>();
        // The duplicate is gone after one frame, while the first instance stays in charge and its
        // frame rate and sleep settings still stand.
        g.Frame();
        Assert.Same(first, GameManager.instance);
        Assert.True(extra.IsDestroyed);
        Assert.Equal(60, g.Scene.Time.TargetFrameRate);
        Assert.Equal(-1, g.Scene.Time.SleepTimeout);
        Assert.NotNull(second);
    }

    /// <summary>
    /// Platformer has no platform of its own here and shows the runner's. Exactly one of the two
    /// platforms is active in every row.
    /// </summary>
    [Theory]
    [InlineData(GameType.Runner, true, false)]
    [InlineData(GameType.Maze, false, true)]
    [InlineData(GameType.Platformer, true, false)]
    public void SetGameTypeShowsTheMatchingPlatform(GameType type, bool runner, bool maze)
    {
        using var g = FingerGame.Launch();
        g.Game.gameType = type;
        g.Game.SetGameType();
        Assert.Equal(runner, g.Game.runnerPlatform!.ActiveSelf);
        Assert.Equal(maze, g.Game.mazePlatform!.ActiveSelf);
    }

    [Fact]
    public void FinishTheGameEndsTheRunSilently()
    {
        using var g = FingerGame.Launch();
        g.PressPlay();
        g.Game.FinishTheGame();
        g.Frame();
        Assert.False(g.Game.isGameRunning);
        Assert.False(g.Hud.finishRect!.ActiveSelf);
        // The one progression event is the start from PressPlay, so ending the run this way adds
        // no outcome report and opens no finish screen.
        Assert.Single(g.Scene.Analytics.Events, e => e.Client == "progression");
    }
}
