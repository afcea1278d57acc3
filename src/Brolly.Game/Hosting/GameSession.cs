using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Levels;
using Brolly.Game.Root;

namespace Brolly.Game.Hosting;

/// <summary>One game: the scene, its main scene built from the level files, and the saved progress it starts from.</summary>
public sealed class GameSession : IDisposable
{
    GameSession(Scene scene, GameRefs refs, LevelLibrary library)
    {
        Scene = scene; Refs = refs; Library = library;
        // Back from the runner the main scene is built anew: the session follows it.
        if (refs.SceneSwitch is { } sceneSwitch) sceneSwitch.MainBuilt += built => Refs = built;
    }

    public Scene Scene { get; }
    /// <summary>What the main scene built (the one of the moment, after a trip to the runner).</summary>
    public GameRefs Refs { get; private set; }
    public LevelLibrary Library { get; }

    public static GameSession Create(SessionOptions o)
    {
        var library = o.Library ?? LevelLibrary.Load(o.LevelsDirectory);
        var scene = new Scene(new SceneOptions { DataDirectory = o.DataDirectory, Seed = o.Seed, EchoLog = o.EchoLog, DeveloperKeys = o.DeveloperKeys });
        if (o.DataDirectory != null) scene.Log.OpenFile(Path.Combine(o.DataDirectory, "brolly.log"));
        foreach (var p in library.Problems) scene.Log.Error($"level file refused: {p}");
        if (o.SaveProblemsTo is { } say)
        {
            void Tell(SaveFailure? f) => say.WriteLine(f != null ? $"warning: {f}" : $"progress is being saved again to {o.DataDirectory}");
            if (scene.Settings.Failure is { } now) Tell(now);
            scene.Settings.FailureChanged += Tell;
        }
        if (o.ResetProgress)
        {
            scene.Settings.DeleteAll();
            scene.Log.Info("progress reset");
        }
        if (o.Level is { } level) scene.Settings.SetInt("Level", Math.Max(0, level));
        if (o.Coins is { } coins) scene.Settings.SetInt("Coin", Math.Max(0, coins));
        var refs = MainScene.Build(scene, library);
        return new GameSession(scene, refs, library);
    }

    public void Dispose() => Scene.Dispose();
}
