using System.Globalization;
using Brolly.Engine.Input;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary>Plays levels without a window, by the autoplayer, at a fixed frame time, and reports each.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Which level file a level index plays (index 0 is the tutorial; the list repeats).</summary>
    public static string LevelName(LevelLibrary lib, int level) =>
        level == 0 ? lib.Tutorial.name : lib.Levels[level % lib.Levels.Count].name;

    /// <summary>Plays one level from a fresh start of the game at that index.</summary>
    public static LevelResult PlayLevel(SessionOptions options, int level, InputRecording? record = null, HumanHand? hand = null)
    {
        using var session = GameSession.Create(options with { Level = level });
        return Play(session, level, record, hand);
    }

    /// <summary>Plays the built level to its end, exactly or with an imprecise <paramref name="hand"/>.</summary>
    public static LevelResult Play(GameSession session, int level, InputRecording? record = null, HumanHand? hand = null)
    {
        var scene = session.Scene;
        var auto = new Autoplayer(scene, hand);
        int coinsBefore = scene.Settings.GetInt(SavedProgress.Coin);
        int maxFrames = (int)((auto.TimeLimit + 30) / FrameTime);
        int settle = -1;
        for (int i = 0; i < maxFrames; i++)
        {
            auto.BeforeFrame();
            scene.Frame(FrameTime);
            record?.Capture(scene.Input, FrameTime);
            // Let coins still flying land on the counter before reading it.
            if (auto.Outcome != AutoplayOutcome.Playing && settle < 0) settle = 150;
            if (settle > 0 && --settle == 0) break;
        }
        float seconds = auto.StartedAt < 0 ? 0 : (float)(scene.Time.TimeAsDouble - auto.StartedAt);
        int coins = scene.Settings.GetInt(SavedProgress.Coin) - coinsBefore;
        return new LevelResult(level, LevelName(session.Library, level), auto.Outcome == AutoplayOutcome.Completed, seconds, auto.Throws, coins);
    }

    public static string Describe(LevelResult r) => r.Completed
        ? string.Create(CultureInfo.InvariantCulture, $"level {r.Level} \"{r.Name}\": completed in {r.Seconds:0.0} s, {r.Throws} throws, {r.Coins} coins")
        : $"level {r.Level} \"{r.Name}\": failed";
}
