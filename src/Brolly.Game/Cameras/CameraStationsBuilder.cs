using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Cameras;

/// <summary>The camera stations round the arena and the keys that switch between them.</summary>
static class CameraStationsBuilder
{
    /// <summary>The middle of the arena the stations look at.</summary>
    internal static readonly Vector3 ArenaCentre = new(0, 0, 10);

    /// <summary>The stations round the arena on <paramref name="camera"/>, for <paramref name="game"/>'s arena kinds;
    /// null without a game or a camera.</summary>
    public static CameraDisplay? Build(Scene scene, SceneObject features, GameManager? game, Camera? camera, Tuning tuning)
    {
        if (game == null || camera == null || camera.IsDestroyed) return null;

        var stations = scene.CreateObject("CameraStations");
        SceneObject Station(string name, Vector3 position, Vector3 euler)
        {
            var o = scene.CreateObject(name, position, stations.Transform);
            o.Transform.EulerAngles = euler;
            return o;
        }

        var display = camera.Object.GetComponent<CameraDisplay>() ?? camera.Object.AddComponent<CameraDisplay>();
        // Runner: low behind the arena looking down its length; maze: straight above; platformer: from the side;
        // first person: at eye height at the arena's near edge.
        display.runnerCamPos ??= Station("RunnerCamPos", ArenaCentre + new Vector3(0, 6, -26), new Vector3(16, 0, 0));
        display.mazeCamPos ??= Station("MazeCamPos", ArenaCentre + new Vector3(0, 46, -0.5f), new Vector3(89, 0, 0));
        display.platformerCamPos ??= Station("PlatformerCamPos", ArenaCentre + new Vector3(34, 5, 0), new Vector3(6, -90, 0));
        display.fpsCamPos ??= Station("FpsCamPos", new Vector3(0, 1.6f, -7), new Vector3(6, 0, 0));
        display.cameraTransitionDelay = tuning.cameraTransitionDelay;
        game.cameraDisplay ??= display;

        var arena = features.AddComponent<ArenaSwitch>();
        arena.camera = camera.Object;
        arena.display = display;
        arena.game = game;
        arena.Remember();
        return display;
    }
}
