using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Levels;
using Brolly.Game.Root;

namespace Brolly.Game.Tests;

/// <summary>The real main scene at a phone's portrait size, reached as a player reaches its screens: by tapping what is
/// shown (found by name) and pressing keys.</summary>
public sealed class GameLauncher
{
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public GameRefs Refs { get; }

    GameLauncher(Scene scene)
    {
        Scene = scene;
        Host = new HeadlessHost(scene);
        Refs = MainScene.Build(scene, Library);
    }

    static LevelLibrary? library;
    public static LevelLibrary Library => library ??= LevelLibrary.Load();

    public static GameLauncher Launch(int savedLevel = 1, bool developerKeys = false, int width = 540, int height = 960)
    {
        var scene = new Scene(new SceneOptions { Seed = 3, ScreenWidth = width, ScreenHeight = height, DeveloperKeys = developerKeys });
        scene.CatchBehaviourErrors = false;
        scene.Settings.SetInt("Level", savedLevel);
        var g = new GameLauncher(scene);
        g.Host.RunSeconds(0.4f);
        return g;
    }

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    /// <summary>Presses and releases the pointer over a screen element, as a finger would.</summary>
    public void Tap(string name) => Tap(Find(name));

    public void Tap(SceneObject element)
    {
        Assert.True(element.ActiveInHierarchy, $"'{element.Name}' is not on screen");
        var (min, size) = element.GetComponent<RectTransform>()!.ScreenRect;
        var at = min + size * 0.5f;
        Host.Run(1, (_, input) => input.PressPointer(at));
        Host.Run(1, (_, input) => input.ReleasePointer(at));
    }

    public void Key(Key key) => Host.Run(1, (_, input) => input.TapKey(key));

    public bool RunUntil(Func<bool> done, float seconds = 10f)
    {
        int frames = (int)(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++) { if (done()) return true; Host.Run(1); }
        return done();
    }
}
