/*
 * Runs the full game headless, on a save folder where the save matters, and reads results from the
 * campaign's progress, the level select, the HUD and the settings file. Wins come from the
 * autoplayer where real throws count, and from LevelComplete or StageWin where only the outcome is
 * needed. Level numbers in code and in the save are indices from 0, while the screens show one
 * more, so index 5 reads "Level 6". Frames are run after a click or an outcome so that the game
 * can rebuild the level or finish its animations before anything is checked.
 */
using System.Text;
using Brolly.Engine.Navigation;
using Brolly.Engine.Services;
using Brolly.Engine.UI;
using Brolly.Game.Autoplay;
using Brolly.Game.Campaign;
using Brolly.Game.Hosting;
using Brolly.Game.TestKit;

namespace Brolly.Game.Tests;

/// <summary>The campaign as a player meets it: stars for a win against par, best results kept in the save, the
/// level select built from them, and the levels going on past the last one.</summary>
[Collection("game")]
public class CampaignTests
{
    /// <summary>
    /// First line of the saves written by hand below; key=value lines follow it.
    /// </summary>
    const string Header = "# brolly settings v1\n";

    /// <summary>What the level select shows, read off its widgets: the page heading, then every button's number,
    /// colour, padlock and the colours of its stars.</summary>
    static string Screen(LevelSelectScreen s)
    {
        // Turning the screen into one string lets two sessions be compared with a single equality,
        // and a mismatch shows up as readable text.
        var sb = new StringBuilder(s.PageTitle).Append('\n');
        foreach (var t in s.tileWidgets)
        {
            // A page with fewer levels than widgets leaves some inactive; what those last showed
            // must not count.
            if (!t.Root.ActiveInHierarchy) continue;
            sb.Append(t.Caption.Value).Append(' ').Append(t.Face.Color).Append(t.Lock.Object.ActiveSelf ? " locked" : " open");
            foreach (var star in t.Stars) sb.Append(' ').Append(star.Object.ActiveSelf ? star.Color.ToString() : "-");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void ASaveWalkedFromLevelOneToFiveShowsTheSameSelectScreenAfterAReload()
    {
        using var dir = new ScratchDir("brolly-campaign");
        var won = new List<(int level, int throws, int stars)>();
        string before;
        using (var game = HeadlessGame.Start(dir.Path))
        {
            game.Frames(3);
            var campaign = game.Refs.Campaign!;
            // The event passes stars before throws, while the list keeps throws before stars; both
            // are ints, so a swap would compile without complaint.
            campaign.Recorded += (level, stars, throws) => won.Add((level, throws, stars));
            for (int level = 0; level < 5; level++)
            {
                Assert.Equal(level, game.Refs.Levels.level);
                // The third level (a walker) is played by a clumsy hand, so not every level earns the same.
                var outcome = level == 2 ? PlayWith(game, new HumanHand(HandSkill.Clumsy, 1)) : game.Autoplay();
                Assert.Equal(AutoplayOutcome.Completed, outcome);
                // Gives the finish screen time to come up and show its stars before they are read
                // and the next-level button is clicked.
                game.Frames(200);
                Assert.True(game.Refs.Campaign!.finishStars!.Showing);
                Assert.Equal(campaign.LastStars, campaign.finishStars!.Shown);
                game.Refs.Canvas.nextLevelButton!.GetComponent<Button>()!.Click();
                game.Frames(3);
            }
            Assert.Equal(5, won.Count);
            foreach (var (level, throws, stars) in won)
            {
                Assert.Equal(Stars.For(throws, campaign.ParOf(level)), stars);
                Assert.Equal(stars, campaign.Progress.StarsOf(level));
                Assert.Equal(throws, campaign.Progress.FewestThrows(level));
            }
            // Guards the test itself: if each win had earned three stars, a screen that always
            // drew three would pass too.
            Assert.Contains(won, w => w.stars < 3);
            // The next level waits at the play button; under way, the pause menu's level select gives it up and opens
            // the choice.
            Assert.False(game.Refs.Game.isGameRunning);
            Assert.True(game.Refs.Canvas.IsReadyView);
            game.Refs.Canvas.tapToPlayButton!.GetComponent<Button>()!.Click();
            game.Frames(2);
            Assert.True(game.Refs.Game.isGameRunning);
            game.Refs.Shell!.Pause();
            game.Refs.Shell.LevelSelect();
            Assert.True(game.Refs.LevelSelect!.IsOpen);
            // Taken while this session is still open; the second session below must produce the
            // same text from the save alone.
            before = Screen(game.Refs.LevelSelect);
            var tiles = game.Refs.LevelSelect.ShownTiles;
            // The tuple reads locked, stars, current. The five won levels are open with the stars
            // they earned, index 5 is open and current with none yet, and those after it on the
            // page are locked.
            for (int i = 0; i < 5; i++) Assert.Equal((false, won[i].stars, false), (tiles[i].Locked, tiles[i].Stars, tiles[i].Current));
            Assert.Equal((false, 0, true), (tiles[5].Locked, tiles[5].Stars, tiles[5].Current));
            Assert.All(tiles.Skip(6), t => Assert.True(t.Locked));
            game.Frames(2);
        }

        // Read only after the using block has disposed the game, so the file holds what the
        // session left behind.
        var saved = File.ReadAllText(Path.Combine(dir.Path, Settings.FileName));
        Assert.Contains("Level=5\n", saved, StringComparison.Ordinal);
        Assert.Contains($"Stars.3={won[3].stars}\n", saved, StringComparison.Ordinal);
        using (var again = HeadlessGame.Start(dir.Path))
        {
            again.Frames(3);
            again.Refs.LevelSelect!.Open();
            Assert.Equal(before, Screen(again.Refs.LevelSelect));
        }
    }

    /// <summary>
    /// Plays the current level with the given hand instead of the default one. It gives up after 60
    /// × 200 = 12,000 frames and then returns Playing, which fails the caller's check for a
    /// completed run instead of hanging.
    /// </summary>
    static AutoplayOutcome PlayWith(GameSession game, HumanHand hand)
    {
        var auto = new Autoplayer(game.Scene, hand);
        for (int i = 0; i < 60 * 200 && auto.Outcome == AutoplayOutcome.Playing; i++)
        {
            auto.BeforeFrame();
            game.Scene.Frame(HeadlessRunner.FrameTime);
        }
        return auto.Outcome;
    }

    [Fact]
    public void AnEarlierLevelPlayedAgainLeavesTheProgressWhereItWasAndALockedOneCannotBeStarted()
    {
        using var dir = new ScratchDir("brolly-campaign");
        // Progress stands at index 8, and index 2 has a poor best of one star in nine throws that
        // the replay can beat.
        File.WriteAllText(Path.Combine(dir.Path, Settings.FileName), Header + "Level=8\nCoin=10\nStars.2=1\nThrows.2=9\n");
        using var game = HeadlessGame.Start(dir.Path);
        game.Frames(3);
        var select = game.Refs.LevelSelect!;
        select.Open();
        Assert.False(game.Refs.MainMenu.ActiveSelf);

        // A locked button says what unlocks it and starts nothing.
        select.tileWidgets[12].Button.Click();
        Assert.True(select.IsOpen);
        Assert.Contains("locked", select.Message, StringComparison.Ordinal);
        // The message uses the number on screen: index 8, the furthest level reached, is "level
        // 9". ChooseLevel takes the index, so 9 there is the first locked level, and it refuses by
        // returning false.
        Assert.Contains("level 9", select.Message, StringComparison.Ordinal);
        Assert.Equal(8, game.Refs.Levels.level);
        Assert.False(game.Refs.Levels.ChooseLevel(9));

        // Level 3 (index 2) again: built for the play button, the progress untouched.
        select.tileWidgets[2].Button.Click();
        Assert.False(select.IsOpen);
        Assert.True(game.Refs.MainMenu.ActiveSelf);
        Assert.Equal(2, game.Refs.Levels.level);
        Assert.Equal("Level 3", game.Refs.Canvas.levelText!.Value);
        Assert.Equal(AutoplayOutcome.Completed, game.Autoplay());
        game.Frames(200);
        Assert.Equal(3, game.Refs.Campaign!.Progress.StarsOf(2));
        game.Refs.Canvas.nextLevelButton!.GetComponent<Button>()!.Click();
        game.Frames(3);
        // Next goes on from the level just replayed, 2 to 3, and does not jump to the furthest
        // one. The furthest index stays 8 both in memory and in the settings.
        Assert.Equal(3, game.Refs.Levels.level);
        Assert.Equal(8, game.Refs.Levels.reached);
        Assert.Equal(8, game.Scene.Settings.GetInt("Level"));
        // A worse result later never lowers the best.
        Assert.False(game.Refs.Campaign.Progress.RecordWin(2, 7, 1));
        Assert.Equal(3, game.Refs.Campaign.Progress.StarsOf(2));
        // The saved best was nine throws, so a value under 7 shows that the replay's count
        // replaced it and that the seven-throw win just offered did not.
        Assert.True(game.Refs.Campaign.Progress.FewestThrows(2) < 7);
    }

    [Fact]
    public void TheSelectScreenOpensOnThePageOfTheLevelInPlayAndPagesThrough()
    {
        using var game = HeadlessGame.Start(null, level: 20);
        game.Frames(3);
        var select = game.Refs.LevelSelect!;
        select.Open();
        // A page holds 15 levels and pages count from 0, so index 20 falls on page 20 / 15 = 1,
        // which shows levels 16 to 30.
        Assert.Equal(1, select.Page);
        Assert.StartsWith("Levels 16 to 30", select.PageTitle, StringComparison.Ordinal);
        Assert.Single(select.ShownTiles, t => t.Current);
        Assert.Equal("21", select.ShownTiles.Single(t => t.Current).Caption);
        int pages = select.PageCount;
        // Level 0 and the 59 level files make 60 levels, and at 15 to a page that is four pages.
        Assert.Equal(4, pages);
        for (int i = 0; i < 10; i++) select.next!.Click();
        Assert.Equal(pages - 1, select.Page);
        // The last page holds levels 46 to 60, far beyond level 21 in play, so none of them is
        // open.
        Assert.All(select.ShownTiles, t => Assert.True(t.Locked));

        // A page from elsewhere follows the campaign's, and its buttons do what it says.
        int started = 0;
        var made = new LevelPage("Made levels", () => new[] { new LevelTile("M1", false, 2, false, () => started++) });
        select.AddPage(made);
        Assert.Equal(pages + 1, select.PageCount);
        // Pages count from 0, so the old page count is the index of the page just added.
        select.ShowPage(pages);
        Assert.StartsWith("Made levels", select.PageTitle, StringComparison.Ordinal);
        Assert.Single(select.ShownTiles);
        select.tileWidgets[0].Button.Click();
        // The click must run the tile's own action once and also close the screen.
        Assert.Equal(1, started);
        Assert.False(select.IsOpen);
        Assert.True(select.RemovePage(made));
        Assert.Equal(pages, select.PageCount);

        // Not during a run.
        game.Refs.Canvas.TapToPlayButtonClick();
        // The tap has put a run under way, and Open must then do nothing; elsewhere the level
        // select is reached through the pause menu.
        select.Open();
        Assert.False(select.IsOpen);
    }

    [Fact]
    public void AfterTheLastLevelTheNextRoundComesWithFasterEnemiesAndSaysSo()
    {
        int files = HeadlessGame.Shipped.Levels.Count;
        // The level files count from 1, so this index is the last file and winning it leads into
        // the second round.
        using var game = HeadlessGame.Start(null, level: files);
        game.Frames(3);
        Assert.Equal($"Level {files + 1}", game.Refs.Canvas.levelText!.Value);
        game.Refs.Canvas.TapToPlayButtonClick();
        // Ends the run as a win without playing it; only what follows the last level matters here.
        game.Refs.Game.LevelComplete();
        game.Frames(3);
        var note = game.Refs.Campaign!.finishStars!.note!;
        Assert.True(note.Object.ActiveSelf);
        Assert.Contains("Round 2", note.Value, StringComparison.Ordinal);
        Assert.Contains("15% faster", note.Value, StringComparison.Ordinal);

        game.Refs.Canvas.nextLevelButton!.GetComponent<Button>()!.Click();
        game.Frames(3);
        // The index keeps counting instead of starting over at 1, so progress and captions stay
        // distinct between rounds.
        Assert.Equal(files + 1, game.Refs.Levels.level);
        Assert.Equal($"Level {files + 2}", game.Refs.Canvas.levelText.Value);
        Assert.Equal("Round 2", game.Refs.Canvas.roundText!.Value);
        // The first level file again, its enemies 15 % faster than the file says.
        var data = HeadlessGame.Shipped.Levels[1];
        var agents = game.Refs.Levels.enemyList.Select(e => e.GetComponent<NavAgent>()!.Speed).ToList();
        // The counts must agree first, because the loop below pairs enemies with their data by
        // position.
        Assert.Equal(data.enemies.Count, agents.Count);
        // An enemy without a speed of its own takes the tuning's base speed, and the round's
        // factor applies to either. A speed of 2, for example, must come out as 2.3.
        for (int i = 0; i < agents.Count; i++)
            Assert.Equal((data.enemies[i].speed ?? HeadlessGame.Shipped.Tuning.enemyBaseSpeed) * 1.15f, agents[i], 3);
        // The level select (from the pause menu, the round under way) lists the second round after the first.
        game.Refs.Shell!.Pause();
        game.Refs.Shell.LevelSelect();
        Assert.Contains("Round 2", game.Refs.LevelSelect!.PageTitle, StringComparison.Ordinal);
        // With 59 level files the second round starts at index 60, shown as 61.
        Assert.Equal("61", game.Refs.LevelSelect.ShownTiles.Single(t => t.Current).Caption);
    }

    /// <summary>(what, save lines, level index, stars it reads, fewest throws, a warning logged)</summary>
    public static TheoryData<string, string, int, int, int?, bool> Saves => new()
    {
        { "an old save without stars", "Level=7\nCoin=3\n", 4, 0, null, false },
        { "a best result", "Level=7\nStars.4=2\nThrows.4=5\n", 4, 2, 5, false },
        { "too many stars", "Level=7\nStars.4=9\n", 4, 3, null, true },
        { "no stars", "Level=7\nStars.4=0\n", 4, 0, null, true },
        { "negative throws", "Level=7\nStars.4=1\nThrows.4=-2\n", 4, 1, null, true },
    };

    /// <summary>
    /// A star count above three is cut to three, while zero stars and negative throws are dropped
    /// as if never saved. Each of these logs a warning; a save that simply has no stars is fine and
    /// logs none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void SavedBestsLoadAndNonsenseIsMendedAndLogged(string what, string lines, int level, int stars, int? throws, bool warned)
    {
        using var dir = new ScratchDir("brolly-campaign");
        File.WriteAllText(Path.Combine(dir.Path, Settings.FileName), Header + lines);
        using var game = HeadlessGame.Start(dir.Path);
        game.Frames(3);
        var progress = game.Refs.Campaign!.Progress;
        // Holds for each case: a bad best result must not cost the player the levels already
        // reached.
        Assert.Equal(7, game.Refs.Levels.reached);
        Assert.True(stars == progress.StarsOf(level), what);
        Assert.True(throws == progress.FewestThrows(level), what);
        // The warning has to contain the end of the saved key, such as ".4", so that unrelated
        // warnings don't count.
        Assert.Equal(warned, game.Scene.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("." + level, StringComparison.Ordinal)));
        // One bad value is mended on its own; the save must not be set aside as damaged because of
        // it.
        Assert.Empty(Directory.GetFiles(dir.Path, Settings.FileName + ".damaged-*"));
    }

    /// <summary>
    /// Three stars take par or fewer throws. The cases for two stars fit par plus half of par
    /// rounded up: 2 for par 1, 5 for par 3 and 6 for par 4. One throw more leaves a single star,
    /// which any win earns.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 5, 2)]
    [InlineData(3, 6, 1)]
    [InlineData(4, 6, 2)]
    [InlineData(4, 7, 1)]
    public void StarsCountThrowsAgainstPar(int par, int throws, int stars) => Assert.Equal(stars, Stars.For(throws, par));

    /// <summary>
    /// A par of 0 must read like a par of 1. The goal text carries markup, so it is stripped before
    /// comparing, and "throw" stays singular for one.
    /// </summary>
    [Theory]
    [InlineData(1, "\u2605\u2605\u2605 1 throw  \u2022  \u2605\u2605 2  \u2022  \u2605 any win")]
    [InlineData(3, "\u2605\u2605\u2605 3 throws  \u2022  \u2605\u2605 5  \u2022  \u2605 any win")]
    [InlineData(0, "\u2605\u2605\u2605 1 throw  \u2022  \u2605\u2605 2  \u2022  \u2605 any win")]
    public void TheGoalSaysWhatEachNumberOfStarsTakes(int par, string shown) =>
        Assert.Equal(shown, RichText.Strip(Stars.Goal(par)));

    /// <summary>The goal card stands for the level waiting behind its play button: on the main menu and in the ready
    /// view after a retry, never in play, on a finish screen or under the level select.</summary>
    [Fact]
    public void TheGoalCardShowsTheWaitingLevelAndGoesWhenPlayStarts()
    {
        using var game = HeadlessGame.Start(null, level: 5);
        game.Frames(3);
        var hud = game.Refs.Canvas;
        var data = HeadlessGame.Shipped.Levels[5];
        Assert.True(hud.goalCard!.ActiveSelf);
        Assert.Equal($"LEVEL 6  \u2022  PAR {data.Par}", hud.goalHeading!.Value);
        Assert.Equal(data.name, hud.goalName!.Value);
        // Compared with the markup left in, since the card shows the text of Stars.Goal as it is.
        Assert.Equal(Stars.Goal(data.Par), hud.goalStars!.Value);

        hud.TapToPlayButtonClick();
        game.Frames(2);
        Assert.False(hud.goalCard.ActiveSelf);
        game.Refs.Game.LevelFail();
        // Lets the fail screen come up, so the card is checked there as well as during play.
        game.Frames(60);
        Assert.False(hud.goalCard.ActiveSelf);

        hud.retryLevelButton!.GetComponent<Button>()!.Click();
        game.Frames(3);
        Assert.True(hud.goalCard.ActiveSelf);
        // Opened over the waiting level, where the card was showing a moment ago, so the screen
        // itself must hide it.
        game.Refs.Shell!.LevelSelect();
        game.Frames(2);
        Assert.False(hud.goalCard.ActiveSelf);
    }
    /// <summary>A staged win (the screenshot of the win card) on the tutorial, par 1: the card shows the staged count
    /// and its stars, and the turning burst behind the last star won stays inside the card wherever that star stands.</summary>
    [Theory]
    [InlineData(1, 3, "1 throw \u2022 par 1")]
    [InlineData(2, 2, "2 throws \u2022 par 1")]
    [InlineData(3, 1, "3 throws \u2022 par 1")]
    public void AStagedWinShowsItsThrowsAndTheBurstStaysOnTheCard(int throws, int stars, string detail)
    {
        using var game = HeadlessGame.Start(null);
        game.Frames(3);
        game.Refs.Canvas.TapToPlayButtonClick();
        game.Frames(3);
        game.Refs.Game.StageWin(throws);
        // Long enough for the stars to land and the burst to reach full size, but before it fades;
        // the 90 frames further down take it past its end.
        game.Frames(150);
        var finish = game.Refs.Campaign!.finishStars!;
        Assert.Equal(throws, game.Refs.Game.Outcome!.Value.Throws);
        Assert.Equal(stars, finish.Shown);
        Assert.Equal(detail, finish.detail!.Value);

        var burst = finish.burst!.GetComponent<RectTransform>()!;
        var (cardMin, cardSize) = game.Refs.Canvas.finishCard!.GetComponent<RectTransform>()!.CanvasRect;
        var (min, size) = burst.CanvasRect;
        // The burst must be at full scale here, or the room it needs on the card would be measured
        // too small.
        Assert.Equal(1f, burst.Scale.X);
        // The burst turns, so a circle around its centre is tested rather than its upright
        // rectangle. A burst of 200 by 160, for instance, counts as a radius of 100 and must keep
        // that distance from all four edges of the card.
        float radius = MathF.Max(size.X, size.Y) / 2;
        var centre = min + size / 2;
        // Without a lower limit, a burst shrunk to nothing would pass the edge checks below.
        Assert.True(radius > 60f, $"the burst is still there: radius {radius}");
        Assert.InRange(centre.X - radius, cardMin.X, cardMin.X + cardSize.X);
        Assert.InRange(centre.X + radius, cardMin.X, cardMin.X + cardSize.X);
        Assert.InRange(centre.Y - radius, cardMin.Y, cardMin.Y + cardSize.Y);
        Assert.InRange(centre.Y + radius, cardMin.Y, cardMin.Y + cardSize.Y);

        // The burst fades away with its animation; the stars stay.
        game.Frames(90);
        Assert.False(finish.burst.Object.ActiveInHierarchy);
        Assert.All(finish.stars, star => Assert.Equal(1f, star.Transform.LocalScale.X, 3));
    }
}
