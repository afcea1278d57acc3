using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.AimLine;
using Brolly.Game.Arena;
using Brolly.Game.Cameras;
using Brolly.Game.Campaign;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Looks;
using Brolly.Game.Markers;
using Brolly.Game.Menu;
using Brolly.Game.Player;
using Brolly.Game.Runner;
using Brolly.Game.Sound;
using Brolly.Game.Tutorial;
using Brolly.Game.Versus;

namespace Brolly.Game.Root;

/// <summary>Builds the game's one scene: managers with their configuration, camera and rig, light, HUD, templates.</summary>
public static class MainScene
{
    /// <summary>The main scene on <paramref name="library"/>'s levels, built at the saved level or at
    /// <paramref name="startLevel"/> (which leaves the progress as it is).</summary>
    public static GameRefs Build(Scene scene, LevelLibrary library, int? startLevel = null)
    {
        var refs = new GameRefs { Scene = scene, Library = library };
        var tuning = library.Tuning;
        SavedProgress.Keep(scene.Settings);
        using (scene.Building())
        {
            SetUpLayers(scene.Physics);
            scene.Sounds.RegisterAll();
            Sprites.RegisterAll(scene.Sprites);

            var gameObject = scene.CreateObject("Game Manager");
            var game = gameObject.AddComponent<GameManager>();
            game.enemySpeedExponent = tuning.enemySpeedExponent;
            game.gameType = GameType.Runner;
            refs.Game = game;

            ArenaPlatforms.Build(scene, game);

            // High behind the hero, looking up the arena: the first view, which the fairness rule measures against.
            var rigObject = scene.CreateObject("Camera Rig", FirstView.CameraOffset);
            var rig = rigObject.AddComponent<FollowCamera>();
            rig.Offset = FirstView.CameraOffset;
            rig.LookOffset = FirstView.LookOffset;
            rig.Smoothing = 0.35f;
            rig.IgnoreTargetHeight = true;
            // Framing the hero's start before the rig is given its target.
            rigObject.Transform.LookAt(FirstView.LookOffset);
            var cameraObject = scene.CreateObject("Main Camera", rigObject.Transform);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = FirstView.FieldOfView;
            camera.Background = Palette.Sky;
            camera.IsMain = true;
            refs.Camera = camera;
            refs.CameraRig = rig;

            var sun = scene.CreateObject("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0);
            var light = sun.AddComponent<DirectionalLight>();
            light.Intensity = 1.05f;

            var hud = HudBuilder.Build(scene, tuning, out var hudRoot, out var mainMenu);
            refs.Canvas = hud;
            refs.HudRoot = hudRoot;
            refs.MainMenu = mainMenu;

            var levelsObject = scene.CreateObject("Level Manager");
            var levels = levelsObject.AddComponent<LevelManager>();
            refs.Levels = levels;
            levels.startAt = startLevel;
            // The managers know each other and the screen; what the level build makes is handed all three.
            game.levels = levels;
            game.hud = hud;
            levels.game = game;
            levels.hud = hud;
            levels.paintDecreaseValue = hud.paintDecreaseValue;
            hud.game = game;
            hud.levels = levels;
            var play = new PlayRefs(game, levels, hud);

            levels.cameraSystem = rig;
            levels.playerPrefab = PlayerTemplate.Create(tuning, play);
            levels.tutorialLevel = LevelBuilder.CreateTemplate(library.Tutorial, tuning, "Tutorial", play);
            for (int i = 0; i < library.Levels.Count; i++)
            {
                var name = i < library.LevelFiles.Count ? Path.GetFileNameWithoutExtension(library.LevelFiles[i]) : "Level " + i;
                levels.levelPrefabList.Add(LevelBuilder.CreateTemplate(library.Levels[i], tuning, name, play));
            }
            levels.brushPrefab = PoolTemplates.Brush();
            levels.splinePrefab = PoolTemplates.PathSpline();
            levels.coinPrefab = PoolTemplates.Coin(play);

            // The feature screens and camera stations hook in last.
            BuildFeatures(refs);
        }
        return refs;
    }

    /// <summary>The features beyond the single-player flow: tutorial panels, looks, camera stations, the aim arc,
    /// versus and the runner, the shell and the way into the editor, each handed what it plays with. Every part copes
    /// with a missing HUD or menu.</summary>
    static void BuildFeatures(GameRefs refs)
    {
        var scene = refs.Scene;
        var (game, levels, hud, library) = (refs.Game, refs.Levels, refs.Canvas, refs.Library);
        // A build of its own, so these wake before the main scene's last links are made.
        using (scene.Building())
        {
            var features = scene.CreateObject("Features");
            features.AddComponent<Exit>();
            var menu = MenuRow.Build(scene, refs.MainMenu);
            (refs.Campaign, refs.LevelSelect) = CampaignBuilder.Build(scene, features, library, game, levels, hud, refs.HudRoot, refs.MainMenu);
            refs.Tutorial = TutorialBuilder.Build(scene, features, refs.HudRoot, game, levels);
            var looks = LooksBuilder.Build(features, game, levels);
            menu.Add("FaceButton", "Face", looks.ChangeFace);
            menu.Add("HairButton", "Hair", looks.ChangeHair);
            refs.CameraDisplay = CameraStationsBuilder.Build(scene, features, game, refs.Camera, library.Tuning);
            AimLineBuilder.Build(scene, features, menu, levels);
            refs.EdgeMarkers = EdgeMarkersBuilder.Build(scene, hud, refs.HudRoot, game, levels);
            refs.Versus = VersusBuilder.Build(scene, menu, game, hud);
            refs.SceneSwitch = SceneSwitch.Ensure(scene, library);
            RunnerBuilder.Build(menu, refs.SceneSwitch.GoToRunner);
            refs.Shell = ShellBuilder.Build(scene, features, hud, refs.MainMenu, game, refs.Versus);
            if (refs.LevelSelect is { } select) refs.Shell.LevelSelectRequested += select.Open;
            refs.EditorEntry = EditorEntry.Build(scene, features, refs.MainMenu);
        }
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
}
