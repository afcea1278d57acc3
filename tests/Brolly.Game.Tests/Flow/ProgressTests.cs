/*
 * Lays down a well advanced save, lets one kind of writer play over that folder, then compares the
 * settings file read before with the one read after. The sessions and runs take their options from
 * one helper, so they share a level library and seed and differ in the start level or reset flag.
 * Both readings go through the crash test's strict reader, and each session in the writer cases is
 * disposed at the end of its block, before the second reading.
 */
using Brolly.Engine.Services;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.TestKit;
using Brolly.Lab;

namespace Brolly.Game.Tests;

/// <summary>Every writer of progress over a save further on than what it plays: an earlier level replayed, a start at
/// an earlier level, a headless run over several levels, a second session on the same folder. None of them takes the
/// level reached, the coin total, the tutorial's step, a best star or a fewest throws back.</summary>
[Collection("game")]
public class ProgressTests
{
    /// <summary>
    /// Levels 2 and 5 carry bests because the writers replay them. Stars improve upwards and throws
    /// downwards, so a worse replay would show as a lower Stars or a higher Throws. Volume and
    /// Shadows are no progress and must survive a reset.
    /// </summary>
    const string Save = "# brolly settings v1\nLevel=7\nCoin=500\nTutorialStep=3\nStars.2=3\nThrows.2=1\nStars.5=2\nThrows.5=2\nVolume=35\nShadows=1\n";

    /// <summary>
    /// With level left null the session starts from the save's own level.
    /// </summary>
    static SessionOptions On(string dir, int? level = null) =>
        new() { DataDirectory = dir, Library = HeadlessGame.Shipped, Seed = 3, Level = level };

    /// <summary>
    /// A save the strict reader rejects fails the test with its reason, so it cannot pass for one
    /// with no values.
    /// </summary>
    static Dictionary<string, long> Saved(string dir)
    {
        Assert.True(CrashHarness.TryReadStrict(Path.Combine(dir, Settings.FileName), out var values, out var why), why);
        return values;
    }

    /// <summary>
    /// These names select the case in the switch below; "two sessions" has no case of its own and
    /// runs as the default, as would any name added here without one.
    /// </summary>
    public static TheoryData<string> Writers => new() { "start at an earlier level", "headless run of several levels", "earlier level chosen again", "two sessions" };

    [Theory]
    [MemberData(nameof(Writers))]
    public void No_writer_takes_progress_back(string writer)
    {
        using var dir = new ScratchDir("brolly-progress");
        File.WriteAllText(Path.Combine(dir.Path, Settings.FileName), Save);
        var before = Saved(dir.Path);
        switch (writer)
        {
            case "start at an earlier level":
                Assert.True(HeadlessRunner.PlayLevel(On(dir.Path), 2).Completed);
                break;
            case "headless run of several levels":
                Assert.Equal(0, HeadlessPlay.Autoplay(On(dir.Path), [0, 1, 2, 5], hand: null, record: null, TextWriter.Null));
                break;
            case "earlier level chosen again":
            {
                using var game = GameSession.Create(On(dir.Path));
                game.Frames(3);
                Assert.True(game.Refs.Levels.ChooseLevel(2));
                Assert.Equal(AutoplayOutcome.Completed, game.Autoplay());
                game.Frames(2);
                break;
            }
            default:
            {
                // The first plays on from the save; the second starts from it too and ends later, at an early level.
                using var first = GameSession.Create(On(dir.Path));
                // Created before the first one plays, so its starting values are the untouched
                // save's, and what it writes at the end comes after the first session's progress.
                using var second = GameSession.Create(On(dir.Path, level: 1));
                first.Frames(3);
                Assert.Equal(AutoplayOutcome.Completed, first.Autoplay());
                first.Frames(200);
                second.Frames(3);
                Assert.Equal(AutoplayOutcome.Completed, second.Autoplay());
                second.Frames(200);
                break;
            }
        }
        var after = Saved(dir.Path);
        Assert.Empty(CrashHarness.ProgressWentBack(before, after));
        // A run that saved nothing would not have gone back either; a total above the starting 500
        // shows that the writer did write.
        Assert.True(after["Coin"] > 500, "the run's coins were added");
    }

    [Fact]
    public void Resetting_progress_forgets_the_progress_and_keeps_the_settings()
    {
        using var dir = new ScratchDir("brolly-progress");
        File.WriteAllText(Path.Combine(dir.Path, Settings.FileName), Save);
        // The session is disposed at the end of this statement, before the file is read.
        using (var game = GameSession.Create(On(dir.Path) with { ResetProgress = true })) game.Frames(3);
        var after = Saved(dir.Path);
        foreach (var key in new[] { "Level", "TutorialStep", "Stars.2", "Throws.2", "Stars.5", "Throws.5" }) Assert.False(after.ContainsKey(key), key);
        // Coin may be absent or written as 0; the keys above must be gone altogether.
        Assert.Equal(0, after.GetValueOrDefault("Coin"));
        Assert.Equal(35, after["Volume"]);
        Assert.Equal(1, after["Shadows"]);
    }

    [Fact]
    public void A_start_at_a_level_builds_it_and_reaches_no_further()
    {
        using var dir = new ScratchDir("brolly-progress");
        File.WriteAllText(Path.Combine(dir.Path, Settings.FileName), Save);
        using var game = GameSession.Create(On(dir.Path, level: 2));
        game.Frames(3);
        Assert.Equal(2, game.Level);
        // The level being played and the level reached are separate values: playing 2 must leave 7
        // both in the manager and in the settings.
        Assert.Equal(7, game.Refs.Levels.reached);
        Assert.Equal(7, game.Scene.Settings.GetInt(SavedProgress.Level));
    }
}
