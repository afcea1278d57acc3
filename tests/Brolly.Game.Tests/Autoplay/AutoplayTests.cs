using Brolly.Engine;
using Brolly.Game;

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
        for (int level = 0; level <= lib.Levels.Count; level++)
        {
            var r = HeadlessRunner.PlayLevel(new SessionOptions { Library = lib, Seed = 1 }, level);
            if (!r.Completed) failed.Add(HeadlessRunner.Describe(r));
            else Assert.True(r.Coins >= 15, $"{r.Name}: every knock-out drops coins, got {r.Coins}");
        }
        Assert.Empty(failed);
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
            int before = game.Scene.Settings.GetInt("Coin");
            for (int i = 0; i < loaded.Frames.Count; i++)
            {
                loaded.Feed(i, game.Scene.Input);
                game.Scene.Frame(loaded.Frames[i].Dt);
            }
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
