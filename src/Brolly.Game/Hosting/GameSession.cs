using System.Globalization;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Autoplay;
using Brolly.Game.Editor;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Menu;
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

    /// <summary>How the run on the field ended: true won, false lost, null while it is played (or not begun).</summary>
    public bool? Won => Refs.Game.Outcome?.Won;

    /// <summary>The level index built (0 is the tutorial).</summary>
    public int Level => Refs.Levels.level;

    /// <summary>The coin total shown.</summary>
    public int Coins => Refs.Levels.coinAmount;

    /// <summary>Raised when the player asks for the level editor from the game (the main menu's button or a tile of
    /// their own levels), with the level file to open or null for a new level.</summary>
    public event Action<string?>? EditorRequested
    {
        add { if (Refs.EditorEntry is { } e) e.Opened += value; }
        remove { if (Refs.EditorEntry is { } e) e.Opened -= value; }
    }

    /// <summary>"completed", "failed" or "none": how a recording names the outcome.</summary>
    public static string OutcomeName(bool? won) => won is not { } w ? "none" : w ? "completed" : "failed";

    /// <summary>What a recording of this session starts from: its seed, level and levels folder.</summary>
    public void StampStart(InputRecording recording)
    {
        recording.Meta["seed"] = Scene.Random.Seed.ToString(CultureInfo.InvariantCulture);
        recording.Meta["level"] = Level.ToString(CultureInfo.InvariantCulture);
        if (Library.Directory != LevelLibrary.DefaultDirectory) recording.Meta["levels"] = Path.GetFullPath(Library.Directory);
    }

    /// <summary>What the session came to, so that its replay can be checked against it.</summary>
    public void StampEnd(InputRecording recording, int coinsAtStart)
    {
        recording.Meta["outcome"] = OutcomeName(Won);
        recording.Meta["coins"] = (Scene.Settings.GetInt(SavedProgress.Coin) - coinsAtStart).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Adds the level select's page of the player's own levels: the level files the editor saves in
    /// <paramref name="dataDirectory"/>.</summary>
    public void ListOwnLevels(string dataDirectory)
    {
        if (Refs.EditorEntry is { } entry && Refs.LevelSelect is { } select) entry.ListOwnLevels(select, EditorStore.UserLevelsDirectory(dataDirectory));
    }

    /// <summary>The autoplayer playing on, level after level (exact, or with the imprecise hand named).</summary>
    public Demo Demo(string? hand) => new(new Autoplayer(Scene, AutoplayHands.Of(hand, Scene.Random.Seed)) { ContinueAfterOutcome = true });

    public static GameSession Create(SessionOptions o)
    {
        var library = o.Library ?? LevelLibrary.Load(o.LevelsDirectory);
        var scene = new Scene(new SceneOptions
        {
            DataDirectory = o.DataDirectory,
            Seed = o.Seed,
            EchoLog = o.EchoLog,
            DeveloperKeys = o.DeveloperKeys,
            SettingWords = PlayerPrefs.Words,
        });
        SavedProgress.Keep(scene.Settings);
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
            // Progress only: the player's settings (sound, shadows, the window, looks) stay.
            scene.Settings.ForgetProgress();
            scene.Log.Info("progress reset");
        }
        var refs = MainScene.Build(scene, library, o.Level);
        return new GameSession(scene, refs, library);
    }

    public void Dispose() => Scene.Dispose();
}
