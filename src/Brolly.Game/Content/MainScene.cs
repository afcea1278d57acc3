using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>What the main scene's builders hand each other.</summary>
public sealed class GameRefs
{
    public required Scene Scene { get; init; }
    public required LevelLibrary Library { get; init; }
    public GameManager Game { get; set; } = null!;
    public LevelManager Levels { get; set; } = null!;
    public CanvasManager Canvas { get; set; } = null!;
    public TutorialManager? Tutorial { get; set; }
    public FollowCamera CameraRig { get; set; } = null!;
    public Camera Camera { get; set; } = null!;
    public CameraDisplay? CameraDisplay { get; set; }
    /// <summary>The HUD canvas root.</summary>
    public SceneObject HudRoot { get; set; } = null!;
    /// <summary>The main-menu panel, where extra menu buttons go.</summary>
    public SceneObject MainMenu { get; set; } = null!;
}

/// <summary>Builds the game's one scene: managers with their configuration, camera and rig, light, HUD, templates.</summary>
public static class MainScene
{
    /// <summary>Where the rig sits relative to what it follows: high behind the hero, looking down the arena.</summary>
    public static readonly Vector3 CameraOffset = new(0, 15.5f, -9.5f);
    public static readonly Vector3 CameraLook = new(0, 0, 5f);

    public static GameRefs Build(Scene scene, LevelLibrary library)
    {
        var refs = new GameRefs { Scene = scene, Library = library };
        var tuning = library.Tuning;
        using (scene.Building())
        {
            SetUpLayers(scene.Physics);

            var gameObject = scene.CreateObject("Game Manager");
            var game = gameObject.AddComponent<GameManager>();
            game.enemySpeedExponent = tuning.enemySpeedExponent;
            game.gameType = GameType.Runner;
            refs.Game = game;

            BuildPlatforms(scene, game);

            var rigObject = scene.CreateObject("Camera Rig", CameraOffset);
            var rig = rigObject.AddComponent<FollowCamera>();
            rig.Offset = CameraOffset;
            rig.LookOffset = CameraLook;
            rig.Smoothing = 0.35f;
            rig.IgnoreTargetHeight = true;
            // Framing the hero's start before the rig is given its target.
            rigObject.Transform.LookAt(CameraLook);
            var cameraObject = scene.CreateObject("Main Camera", rigObject.Transform);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 52f;
            camera.Background = Palette.Sky;
            camera.IsMain = true;
            refs.Camera = camera;
            refs.CameraRig = rig;

            var sun = scene.CreateObject("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0);
            var light = sun.AddComponent<DirectionalLight>();
            light.Intensity = 1.05f;

            var hud = Hud.Build(scene, tuning, out var hudRoot, out var mainMenu);
            refs.Canvas = hud;
            refs.HudRoot = hudRoot;
            refs.MainMenu = mainMenu;

            var levelsObject = scene.CreateObject("Level Manager");
            var levels = levelsObject.AddComponent<LevelManager>();
            levels.cameraSystem = rig;
            levels.playerPrefab = PlayerTemplate.Create(tuning);
            levels.tutorialLevel = LevelBuilder.CreateTemplate(library.Tutorial, tuning, "Tutorial");
            for (int i = 0; i < library.Levels.Count; i++)
            {
                var name = i < library.LevelFiles.Count ? Path.GetFileNameWithoutExtension(library.LevelFiles[i]) : "Level " + i;
                levels.levelPrefabList.Add(LevelBuilder.CreateTemplate(library.Levels[i], tuning, name));
            }
            levels.brushPrefab = PoolTemplates.Brush();
            levels.splinePrefab = PoolTemplates.PathSpline();
            levels.coinPrefab = PoolTemplates.Coin();
            refs.Levels = levels;

            // The extra screens and camera stations hook in last.
            ExtrasBuilder.Build(refs);
            game.cameraDisplay = refs.CameraDisplay;
        }
        return refs;
    }

    /// <summary>Which layers meet in trigger contacts and collisions: the aim target meets nothing, the umbrella only
    /// what it can hit, coins fall on the ground without knocking into the hero.</summary>
    static void SetUpLayers(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++) physics.SetCollides(Layers.Aim, layer, false);
        foreach (var layer in new[] { Layers.Player, Layers.Coin, Layers.Ground, Layers.Wall, Layers.Umbrella, Layers.Finish })
            physics.SetCollides(Layers.Umbrella, layer, false);
        physics.SetCollides(Layers.Coin, Layers.Player, false);
    }

    /// <summary>The ground round the arena, one look per arena kind; <see cref="GameManager.SetGameType"/> picks one.</summary>
    static void BuildPlatforms(Scene scene, GameManager game)
    {
        var runner = scene.CreateObject("Runner Platform");
        var meadow = PlayerTemplate.Mesh(scene, runner, "Meadow", PrimitiveShape.Cube, new Vector3(0, -0.9f, 10f), new Vector3(60f, 1f, 90f), Palette.GroundEdge, shadows: false);
        meadow.Layer = Layers.Default;

        var maze = scene.CreateObject("Maze Platform");
        for (int x = -3; x <= 3; x++)
            for (int z = -2; z <= 6; z++)
            {
                var tone = ((x + z) & 1) == 0 ? Palette.Stone : new Rgba(150, 156, 170);
                PlayerTemplate.Mesh(scene, maze, $"Tile {x},{z}", PrimitiveShape.Cube, new Vector3(x * 8f, -0.9f, z * 8f + 10f), new Vector3(8f, 1f, 8f), tone, shadows: false);
            }
        maze.SetActive(false);

        game.runnerPlatform = runner;
        game.mazePlatform = maze;
    }
}
