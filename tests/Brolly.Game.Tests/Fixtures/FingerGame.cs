using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Menu;
using Brolly.Game.Player;
using Brolly.Game.Root;

namespace Brolly.Game.Tests;

/// <summary>
/// The real main scene, run headless at 60 frames per second with the pointer driven by the test: presses on the
/// hero, drags over the ground, clicks on screen buttons, as a player's finger would.
/// </summary>
public sealed class FingerGame : IDisposable
{
    public Scene Scene { get; }
    public GameRefs Refs { get; }
    public HeadlessHost Host { get; }

    FingerGame(Scene scene, LevelLibrary library)
    {
        Scene = scene;
        Host = new HeadlessHost(scene);
        Refs = MainScene.Build(scene, library);
    }

    /// <summary>A fresh install (or the given saved values), built and run for a few frames so the hero is set up;
    /// <paramref name="developerKeys"/> turns on the keys that end a run (off for players).</summary>
    public static FingerGame Launch(int? savedLevel = null, int? savedCoins = null, LevelLibrary? library = null, Action<FingerGame>? beforeFirstFrame = null, bool developerKeys = false)
    {
        var scene = new Scene(new SceneOptions { Seed = 7, DeveloperKeys = developerKeys });
        scene.CatchBehaviourErrors = false;
        if (savedLevel is { } l) scene.Settings.SetInt("Level", l);
        if (savedCoins is { } c) scene.Settings.SetInt("Coin", c);
        var game = new FingerGame(scene, library ?? Shipped);
        beforeFirstFrame?.Invoke(game);
        game.Seconds(0.4f);
        return game;
    }

    /// <summary>A level in a run: launched, the play button pressed and two frames for the hero to take the input.</summary>
    public static FingerGame Running(int savedLevel = 0)
    {
        var g = Launch(savedLevel: savedLevel);
        g.PressPlay();
        g.Frames(2);
        return g;
    }

    /// <summary>A ground point ahead of the start, z along the arena and x to the side.</summary>
    public static Vector3 Ahead(float z, float x = 0) => new(x, 0, z);

    static LevelLibrary? shipped;
    public static LevelLibrary Shipped => shipped ??= LevelLibrary.Load();

    public LevelManager Levels => LevelManager.instance!;
    public GameManager Game => GameManager.instance!;
    public CanvasManager Hud => CanvasManager.instance!;
    public ShellMenu Shell => Refs.Shell!;
    public PlayerDisplay Player => Levels.player!.GetComponent<PlayerDisplay>()!;
    public Camera Camera => Scene.MainCamera!;
    public InputState Input => Scene.Input;

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    public void Frames(int n, Action<int, InputState>? script = null) => Host.Run(n, script);
    public void Frame() => Host.Run(1);
    public void Seconds(float realSeconds) => Host.RunSeconds(realSeconds);

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds = 20f)
    {
        int limit = (int)(maxRealSeconds * 60f);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a finger lands to press on the hero.</summary>
    public Vector2 HeroOnScreen => ScreenOf(Player.Transform.Position + new Vector3(0, 0.9f, 0));

    public static Vector2 CentreOf(SceneObject widget)
    {
        var (min, size) = widget.GetComponent<RectTransform>()!.ScreenRect;
        return min + size / 2f;
    }

    /// <summary>Presses and releases the mouse over a button, one frame each.</summary>
    public void Click(SceneObject? button)
    {
        Assert.NotNull(button);
        var at = CentreOf(button!);
        Input.PressPointer(at);
        Frame();
        Input.ReleasePointer(at);
        Frame();
    }

    public void PressPlay() => Click(Hud.tapToPlayButton);

    /// <summary>Presses on the hero and holds still for one frame: the aim starts.</summary>
    public void PressOnHero()
    {
        Input.PressPointer(HeroOnScreen);
        Frame();
    }

    /// <summary>Moves the held finger to a ground point and runs one frame.</summary>
    public void DragTo(Vector3 ground)
    {
        Input.MovePointer(ScreenOf(ground));
        Frame();
    }

    /// <summary>A drag from the hero toward a ground point, one painting frame per step, then a release.</summary>
    public void PaintAndRelease(Vector3 toward, int frames)
    {
        PressOnHero();
        var from = Player.Transform.Position;
        for (int i = 1; i <= frames; i++) DragTo(Vector3.Lerp(from, toward, (float)i / frames));
        Input.ReleasePointer();
        Frame();
    }

    public int ActiveBrushMarks()
    {
        int n = 0;
        foreach (var m in Levels.brushList) if (m.ActiveSelf) n++;
        return n;
    }

    public void Dispose() => Scene.Dispose();
}
