using Brolly.Engine.Services;
using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.TestKit;

/// <summary>The whole game headless: started from a data folder with behaviour errors surfacing, run frame by frame
/// at the headless frame time, or played by the autoplayer.</summary>
public static class HeadlessGame
{
    public static GameSession Start(string? dataDir, int? level = null)
    {
        var session = GameSession.Create(new SessionOptions { DataDirectory = dataDir, Level = level, Library = Shipped });
        session.Scene.CatchBehaviourErrors = false;
        return session;
    }

    static LevelLibrary? shipped;
    public static LevelLibrary Shipped => shipped ??= LevelLibrary.Load();

    public static void Frames(this GameSession s, int n)
    {
        for (int i = 0; i < n; i++) s.Scene.Frame(HeadlessRunner.FrameTime);
    }

    /// <summary>Lets the autoplayer play until the level ends (or the frame limit), like a person would.</summary>
    public static AutoplayOutcome Autoplay(this GameSession s, int maxFrames = 60 * 60)
    {
        var auto = new Autoplayer(s.Scene);
        for (int i = 0; i < maxFrames && auto.Outcome == AutoplayOutcome.Playing; i++)
        {
            auto.BeforeFrame();
            s.Scene.Frame(HeadlessRunner.FrameTime);
        }
        return auto.Outcome;
    }

    public static IEnumerable<string> Errors(this GameSession s) =>
        s.Scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
}
