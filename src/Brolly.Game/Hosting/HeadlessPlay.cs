using System.Globalization;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Hosting;

/// <summary>The game without a window, at the fixed frame time: the autoplayer over one level or all of them, or a
/// number of frames of the game left to itself (<c>--headless</c>).</summary>
public static class HeadlessPlay
{
    /// <summary>The level indexes <c>--headless --autoplay</c> plays: every one, the one asked for, or the saved one.</summary>
    public static List<int> LevelsToPlay(SessionOptions session, bool allLevels)
    {
        if (allLevels) return Enumerable.Range(0, Library(session).Levels.Count + 1).ToList();
        if (session.Level is { } l) return new() { l };
        using var probe = new Scene(new SceneOptions { DataDirectory = session.DataDirectory });
        return new() { session.ResetProgress ? 0 : Math.Max(0, probe.Settings.GetInt(SavedProgress.Level)) };
    }

    /// <summary>Plays each of <paramref name="levels"/> from a fresh start of the game with the autoplayer (exact, or
    /// with the hand named), says how each went and sums them up; 0 when every one was completed. With
    /// <paramref name="record"/> the one level's input is recorded to that file.</summary>
    public static int Autoplay(SessionOptions session, IReadOnlyList<int> levels, string? hand, string? record, TextWriter output)
    {
        session = session with { Library = Library(session) };
        var recording = record != null ? new InputRecording() : null;
        int completed = 0, coins = 0, throws = 0;
        float seconds = 0;
        foreach (var index in levels)
        {
            var r = HeadlessRunner.PlayLevel(session with { ResetProgress = session.ResetProgress && index == levels[0] }, index, recording,
                AutoplayHands.Of(hand, session.Seed));
            output.WriteLine(HeadlessRunner.Describe(r));
            if (r.Completed) completed++;
            coins += r.Coins; throws += r.Throws; seconds += r.Seconds;
            if (recording != null)
            {
                recording.Meta["seed"] = session.Seed.ToString(CultureInfo.InvariantCulture);
                recording.Meta["level"] = index.ToString(CultureInfo.InvariantCulture);
                recording.Meta["outcome"] = r.Completed ? "completed" : "failed";
                recording.Meta["coins"] = r.Coins.ToString(CultureInfo.InvariantCulture);
                if (session.LevelsDirectory != null) recording.Meta["levels"] = Path.GetFullPath(session.LevelsDirectory);
                recording.Save(record!);
                output.WriteLine($"recorded {recording.Frames.Count} frames to {Path.GetFullPath(record!)}");
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{completed} of {levels.Count} levels completed, {throws} throws, {coins} coins, {seconds:0.0} s of play"));
        return completed == levels.Count ? 0 : 1;
    }

    /// <summary>Runs <paramref name="frames"/> frames of the game left to itself (until it quits), recording them to
    /// <paramref name="record"/> when given, and says where it stood.</summary>
    public static int Frames(SessionOptions session, int frames, string? record, TextWriter output)
    {
        using var game = GameSession.Create(session);
        var recording = record != null ? new InputRecording() : null;
        int coinsAtStart = game.Scene.Settings.GetInt(SavedProgress.Coin);
        if (recording != null) game.StampStart(recording);
        for (int i = 0; i < frames && !game.Scene.Time.QuitRequested; i++)
        {
            game.Scene.Frame(HeadlessRunner.FrameTime);
            recording?.Capture(game.Scene.Input, HeadlessRunner.FrameTime);
        }
        if (recording != null)
        {
            game.StampEnd(recording, coinsAtStart);
            recording.Save(record!);
            output.WriteLine($"recorded {recording.Frames.Count} frames to {Path.GetFullPath(record!)}");
        }
        output.WriteLine($"ran {frames} frames headless: level {game.Level}, {game.Coins} coins");
        return 0;
    }

    static Levels.LevelLibrary Library(SessionOptions session) => session.Library ?? GameLevels.Load(session.LevelsDirectory, null);
}
