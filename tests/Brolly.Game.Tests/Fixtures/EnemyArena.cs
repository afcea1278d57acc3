using System.Numerics;
using System.Text.Json;
using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Navigation;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Obstacles;
using Brolly.Game.Player;
using Brolly.Game.Root;

namespace Brolly.Game.Tests;

/// <summary>
/// The real game scene built on one level file of the test's own, saved level 1 so no tutorial is in the way.
/// Frames run at the headless host's fixed 1/60 s.
/// </summary>
sealed class EnemyArena : IDisposable
{
    readonly string dir;

    /// <param name="tuningJson">Tuning of the test's own in place of the shipped tuning.json.</param>
    /// <param name="fair">False: the level may break the fairness rule (an enemy out of view closing in from the
    /// start), played as the editor plays a level being made; its other checks still hold.</param>
    public EnemyArena(string levelJson, bool startRun = true, int width = 540, int height = 960, string? tuningJson = null, bool fair = true)
    {
        dir = Path.Combine(Path.GetTempPath(), "brolly-enemies-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shipped = LevelLibrary.DefaultDirectory;
        if (tuningJson != null) File.WriteAllText(Path.Combine(dir, "tuning.json"), tuningJson);
        else File.Copy(Path.Combine(shipped, "tuning.json"), Path.Combine(dir, "tuning.json"));
        File.Copy(Path.Combine(shipped, "tutorial.json"), Path.Combine(dir, "tutorial.json"));
        File.WriteAllText(Path.Combine(dir, "level01.json"), levelJson);
        var library = LevelLibrary.Load(dir);
        if (!fair)
        {
            var data = JsonSerializer.Deserialize<LevelData>(levelJson, Tuning.Json)!;
            Assert.All(LevelValidator.Validate("level01.json", data), p => Assert.Contains("TAP TO PLAY", p.Message));
            library.Problems.RemoveAll(p => p.File == "level01.json");
            library = library.With(data, "level01.json");
        }
        Assert.Empty(library.Problems);

        Scene = new Scene(new SceneOptions { ScreenWidth = width, ScreenHeight = height, Seed = 7 });
        Scene.Settings.SetInt("Level", 1);
        Scene.Settings.SetInt("TutorialStep", 99);
        Refs = MainScene.Build(Scene, library);
        Host = new HeadlessHost(Scene);
        // The build runs on the first frame and the character sets itself up 0.2 s later.
        Seconds(0.5f);
        if (startRun) Game.StartGame();
        Frames(1);
    }

    public Scene Scene { get; }
    public GameRefs Refs { get; }
    public HeadlessHost Host { get; }

    public GameManager Game => GameManager.instance!;
    public LevelManager Levels => LevelManager.instance!;
    public CanvasManager Canvas => CanvasManager.instance!;
    public PlayerDisplay Player => Levels.player!.GetComponent<PlayerDisplay>()!;
    public LevelDisplay Level => Levels.currentLevel!.GetComponent<LevelDisplay>()!;
    public List<EnemyDisplay> Enemies
    {
        get
        {
            var list = new List<EnemyDisplay>();
            foreach (var o in Levels.enemyList) list.Add(o.GetComponent<EnemyDisplay>()!);
            return list;
        }
    }
    public EnemyDisplay Enemy(int i) => Enemies[i];
    public NavAgent Agent(EnemyDisplay e) => e.GetComponent<NavAgent>()!;

    public int ActiveCoins
    {
        get { int n = 0; foreach (var c in Levels.coinsList) if (c.ActiveSelf) n++; return n; }
    }

    public List<ObstacleDisplay> Obstacles => Levels.currentLevel!.GetComponentsInChildren<ObstacleDisplay>(true);

    public void Frames(int n, Action<int, InputState>? script = null) => Host.Run(n, script);
    public void Seconds(float s, Action<int, InputState>? script = null) => Host.RunSeconds(s, script);

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Scene.Frame(Host.FrameTime);
        }
        return done();
    }

    /// <summary>Puts the character somewhere without running anything.</summary>
    public void PlacePlayer(Vector3 p) => Player.Transform.Position = p;

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on the character, drags the finger over the ground through the given points, lets go, and
    /// waits until the character is back up with input open again. False if that never happened.</summary>
    public bool Throw(params Vector3[] path)
    {
        var input = Scene.Input;
        var from = Player.Transform.Position + new Vector3(0, 0.9f, 0);
        input.PressPointer(ScreenOf(from));
        Frames(2);
        var at = Player.Transform.Position;
        foreach (var p in path)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(at, p) / 0.25f));
            for (int i = 1; i <= steps; i++)
            {
                input.MovePointer(ScreenOf(Vector3.Lerp(at, p, i / (float)steps)));
                Frames(1);
            }
            at = p;
        }
        input.ReleasePointer();
        Frames(1);
        if (!RunUntil(() => Player.waitInput || !Game.isGameRunning, 3f)) return false;
        return RunUntil(() => !Player.waitInput || !Game.isGameRunning, 15f);
    }

    /// <summary>Takes the umbrella out of the hand and parks it far off, as while it flies elsewhere.</summary>
    public void ParkUmbrella()
    {
        var u = Player.umbrella!;
        u.Transform.SetParent(null, true);
        u.Transform.Position = new Vector3(0, -50, -50);
    }

    /// <summary>Presses and lets go of a HUD button by its place on the screen.</summary>
    public void Tap(SceneObject button)
    {
        var at = button.GetComponent<RectTransform>()!.Position;
        Scene.Input.PressPointer(at);
        Frames(2);
        Scene.Input.ReleasePointer(at);
        Frames(2);
    }

    public void Dispose()
    {
        Scene.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A level file: one arena with the given enemies and obstacles (JSON arrays' contents).</summary>
    public static string LevelJson(string enemies, string obstacles = "", float length = 40, float width = 20,
        float gateZ = 32, float finishZ = 36, float gateYPos = 3, float back = 4)
        => $$"""
        { "name": "Test Arena", "arena": { "width": {{width}}, "back": {{back}}, "length": {{length}} },
          "enemies": [ {{enemies}} ], "obstacles": [ {{obstacles}} ],
          "gate": { "z": {{gateZ}}, "gateYPos": {{gateYPos}} }, "finish": { "z": {{finishZ}} } }
        """;
}
