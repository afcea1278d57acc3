/*
 * Plays whole runs with no window and checks how they end. The first test sends each level through
 * HeadlessRunner; the second drives a GameSession frame by frame, so that it can force a win or a
 * loss in mid-run and watch the autoplayer react. The last two cover recordings: one feeds a saved
 * run back frame by frame with no autoplayer, the other loads a spoilt file. A replay matches only
 * if it starts from the seed and level of the recorded run.
 */
using Brolly.Engine.Input;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

[Collection("game")]
public class AutoplayTests
{
    [Fact]
    public void TheAutoplayerCompletesEveryShippedLevel()
    {
        var lib = LevelLibrary.Load();
        Assert.Empty(lib.Problems);
        var failed = new List<string>();
        // The bound is inclusive because the level files count from 1, after level 0; stopping
        // short of Count would leave the last file unplayed.
        for (int level = 0; level <= lib.Levels.Count; level++)
        {
            var r = HeadlessRunner.PlayLevel(new SessionOptions { Library = lib, Seed = 1 }, level);
            // Lost levels are gathered rather than asserted here, so one test run names them
            // together.
            if (!r.Completed) failed.Add(HeadlessRunner.Describe(r));
            else Assert.True(r.Coins >= 15, $"{r.Name}: every knock-out drops coins, got {r.Coins}");
        }
        Assert.Empty(failed);
    }

    // The autoplayer takes how the run ended from the game, lets go of the finger, and in the window's demo mode
    // presses on to the next run, which it plays from the start rather than taking the old outcome again.
    [Theory]
    [InlineData(true, AutoplayOutcome.Completed)]
    [InlineData(false, AutoplayOutcome.Failed)]
    public void TheAutoplayerTakesTheRunsOutcomeAndPlaysOnAfterIt(bool won, AutoplayOutcome expected)
    {
        using var game = GameSession.Create(new SessionOptions { Library = LevelLibrary.Load(), Seed = 1, Level = 2 });
        var scene = game.Scene;
        var auto = new Autoplayer(scene) { ContinueAfterOutcome = true };
        // BeforeFrame has to come first: it feeds the pointer that the following frame reads.
        void Frames(int n) { for (int i = 0; i < n; i++) { auto.BeforeFrame(); scene.Frame(HeadlessRunner.FrameTime); } }
        // Waits, for at most 600 frames, until the run is on and the finger is down; without a
        // held finger the later check that it was let go would prove nothing.
        for (int i = 0; i < 600 && !(game.Refs.Game.isGameRunning && scene.Input.FedPointerHeld); i++) Frames(1);
        Assert.True(game.Refs.Game.isGameRunning);
        Assert.True(scene.Input.FedPointerHeld);
        // A finish panel showing its default text decides nothing.
        game.Refs.Canvas.finishRect!.SetActive(true);
        Frames(1);
        Assert.Equal(AutoplayOutcome.Playing, auto.Outcome);
        game.Refs.Canvas.finishRect.SetActive(false);

        if (won) game.Refs.Game.LevelComplete(); else game.Refs.Game.LevelFail();
        Frames(1);
        Assert.Equal(expected, auto.Outcome);
        Assert.False(scene.Input.FedPointerHeld);

        // Read while the finish screen is still up, so it is the level just played: a win must
        // move on by one, a loss must repeat it.
        int level = game.Refs.Levels.level;
        bool playsOn = false;
        for (int i = 0; i < 600 && !playsOn; i++) { Frames(1); playsOn = game.Refs.Game.isGameRunning; }
        Assert.True(playsOn);
        Assert.Equal(AutoplayOutcome.Playing, auto.Outcome);
        Assert.Equal(won ? level + 1 : level, game.Refs.Levels.level);
    }

    [Fact]
    public void ARecordedSessionReplaysToTheSameResult()
    {
        var lib = LevelLibrary.Load();
        var rec = new InputRecording();
        var played = HeadlessRunner.PlayLevel(new SessionOptions { Library = lib, Seed = 42 }, 4, rec);
        Assert.True(played.Completed);
        var path = Path.Combine(Path.GetTempPath(), $"brolly-replay-{Guid.NewGuid():N}.txt");
        try
        {
            rec.Save(path);
            var loaded = InputRecording.Load(path);
            using var game = GameSession.Create(new SessionOptions { Library = lib, Seed = 42, Level = 4 });
            // Coins add up in the settings, so the replay is judged by what it gained, not by the
            // total.
            int before = game.Scene.Settings.GetInt("Coin");
            for (int i = 0; i < loaded.Frames.Count; i++)
            {
                loaded.Feed(i, game.Scene.Input);
                // Each frame takes its recorded length as well as its input, since a different
                // time step would move the scene differently.
                game.Scene.Frame(loaded.Frames[i].Dt);
            }
            Assert.Equal(new LevelOutcome(4, true, played.Throws), game.Refs.Game.Outcome);
            Assert.Equal("Congratulations", game.Refs.Canvas.finishInfoText!.Value);
            Assert.True(game.Refs.Canvas.finishRect!.ActiveInHierarchy);
            Assert.Equal(played.Coins, game.Scene.Settings.GetInt("Coin") - before);
            Assert.Equal(4, game.Refs.Levels.level);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ADamagedRecordingIsRefusedWithItsLine()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brolly-bad-{Guid.NewGuid():N}.txt");
        try
        {
            File.WriteAllText(path, InputRecording.Header + "\n0.016 10 10 d-- - -\n0.016 ten 10 --- - -\n");
            var ex = Assert.Throws<FormatException>(() => InputRecording.Load(path));
            Assert.Contains("line 3", ex.Message);
        }
        finally { File.Delete(path); }
    }
}
