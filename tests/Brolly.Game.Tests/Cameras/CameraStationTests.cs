/*
 * Checks that the camera moves onto its stations in the tuned time, by the shorter turn, and comes
 * back to its play position. The first tests use a bare scene from StationScene, with one camera
 * and one station, and run it through a HeadlessHost. The last two use the full game, where the G
 * key steps through the arenas and V switches the first-person view. A move changes the camera's
 * parent at once and then glides, so parents are checked straight after the call and positions
 * only once the transition time has passed.
 */
using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Game.Cameras;
using Brolly.Game.Flow;

namespace Brolly.Game.Tests;

[Collection("game")]
public class CameraStationTests
{
    sealed class Rig
    {
        public required Scene Scene;
        public required HeadlessHost Host;
        public required CameraDisplay Display;
        public required SceneObject Station;
    }

    /// <summary>
    /// One station fills all four camera slots, so any move can be checked against the same object.
    /// Behaviour errors are not caught, so an exception inside a move fails the test instead of
    /// ending up in the log. The transition takes one second, which the run times in the tests
    /// below rely on.
    /// </summary>
    static Rig StationScene(Vector3 cameraPos, Vector3 cameraEuler, Vector3 stationPos, Vector3 stationEuler)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var station = scene.CreateObject("MazeCamPos", stationPos);
        station.Transform.EulerAngles = stationEuler;
        var cam = scene.CreateObject("Camera", cameraPos);
        cam.Transform.EulerAngles = cameraEuler;
        var display = cam.AddComponent<CameraDisplay>();
        display.mazeCamPos = station;
        display.runnerCamPos = station;
        display.platformerCamPos = station;
        display.fpsCamPos = station;
        display.cameraTransitionDelay = 1f;
        return new Rig { Scene = scene, Host = new HeadlessHost(scene), Display = display, Station = station };
    }

    static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value; the cap
        // at 1 keeps rounding from giving Acos a value it answers with NaN. For a turn of 10
        // degrees the dot is cos 5° ≈ 0.996, Acos gives 5 degrees, and doubling gives 10.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    public static TheoryData<string, Action<CameraDisplay>> Moves => new()
    {
        { "runner", d => d.GoToRunnerCamPos() },
        { "maze", d => d.GoToMazePos() },
        { "platformer", d => d.GoToPlatformerCamPos() },
        { "fps", d => d.GoToFpsCamPos() },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheCameraGlidesOntoTheStationAndStaysItsChild(string station, Action<CameraDisplay> go)
    {
        // The name only labels the case in the test list; the delegate does the work.
        _ = station;
        var rig = StationScene(new Vector3(0, 11, -9), new Vector3(50, 0, 0), new Vector3(30, 20, 5), new Vector3(60, 90, 0));
        go(rig.Display);
        Assert.Same(rig.Station.Transform, rig.Display.Transform.Parent);
        rig.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(rig.Display.Transform.Position, rig.Station.Transform.Position) > 0.01f, "still on its way at half time");
        // Brings the total to 1.05 seconds, just past the one-second transition.
        rig.Host.RunSeconds(0.55f);
        Assert.True(Vector3.Distance(rig.Display.Transform.Position, rig.Station.Transform.Position) < 1e-3f);
        Assert.True(AngleDegrees(rig.Display.Transform.Rotation, rig.Station.Transform.Rotation) < 0.1f);
        Assert.Same(rig.Station.Transform, rig.Display.Transform.Parent);
    }

    [Fact]
    public void ACameraTurned350DegreesTurnsBackThroughTen()
    {
        // Both stand at the same point, so only the turn is tested: 350 degrees is 10 short of the
        // station's 0.
        var rig = StationScene(new Vector3(0, 5, 0), new Vector3(0, 350, 0), new Vector3(0, 5, 0), Vector3.Zero);
        rig.Display.GoToMazePos();
        float largest = 0;
        // The largest angle over the whole move shows which way it went. The short way starts 10
        // degrees off and only shrinks; the long way would pass through 180. The lower limit of
        // 9.5 makes sure the start of the turn was seen.
        rig.Host.Run(70, (_, _) => largest = MathF.Max(largest, AngleDegrees(rig.Display.Transform.LocalRotation, Quaternion.Identity)));
        Assert.InRange(largest, 9.5f, 10.5f);
        Assert.True(AngleDegrees(rig.Display.Transform.LocalRotation, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void TheRunnerMoveAimsAtWhereTheStationWasWhenItStarted()
    {
        var rig = StationScene(new Vector3(0, 11, -9), Vector3.Zero, new Vector3(10, 10, 10), Vector3.Zero);
        var other = StationScene(new Vector3(0, 11, -9), Vector3.Zero, new Vector3(10, 10, 10), Vector3.Zero);
        rig.Display.GoToRunnerCamPos();
        other.Display.GoToMazePos();
        // Both stations shift after their moves have begun. The runner camera must still end at x
        // = 10, although its parent is now at 20, while the maze camera follows its station to 20.
        rig.Station.Transform.Position = new Vector3(20, 10, 10);
        other.Station.Transform.Position = new Vector3(20, 10, 10);
        rig.Host.RunSeconds(1.1f);
        other.Host.RunSeconds(1.1f);
        Assert.True(Vector3.Distance(rig.Display.Transform.Position, new Vector3(10, 10, 10)) < 1e-3f);
        Assert.True(Vector3.Distance(other.Display.Transform.Position, new Vector3(20, 10, 10)) < 1e-3f);
    }

    [Fact]
    public void TheGKeyCyclesTheArenasWithTheCameraOnEachStationThenBackToPlay()
    {
        var g = GameLauncher.Launch();
        var game = g.Refs.Game;
        var display = g.Refs.CameraDisplay!;
        var camera = g.Refs.Camera.Transform;
        var playParent = camera.Parent;
        var playLocal = camera.LocalPosition;
        Assert.Same(display, game.cameraDisplay);

        // Arena, its station, then whether the runner and the maze platforms are active; the
        // platformer stage keeps the runner platform on.
        var expected = new[]
        {
            (GameType.Runner, display.runnerCamPos!, true, false),
            (GameType.Maze, display.mazeCamPos!, false, true),
            (GameType.Platformer, display.platformerCamPos!, true, false),
        };
        foreach (var (type, station, runner, maze) in expected)
        {
            g.Key(Key.G);
            Assert.Equal(type, game.gameType);
            Assert.Equal(runner, game.runnerPlatform!.ActiveSelf);
            Assert.Equal(maze, game.mazePlatform!.ActiveSelf);
            Assert.Same(station.Transform, camera.Parent);
            g.Host.RunSeconds(display.cameraTransitionDelay + 0.05f);
            Assert.True(Vector3.Distance(camera.Position, station.Transform.Position) < 1e-3f, $"{type}: {camera.Position} vs {station.Transform.Position}");
        }

        g.Key(Key.G);
        g.Host.RunSeconds(display.cameraTransitionDelay + 0.05f);
        // Back under the play parent, the local position is compared, since that is what was noted
        // before the first key press.
        Assert.Same(playParent, camera.Parent);
        Assert.True(Vector3.Distance(playLocal, camera.LocalPosition) < 1e-3f);
        Assert.True(game.runnerPlatform!.ActiveSelf);
        Assert.False(game.mazePlatform!.ActiveSelf);

        g.Key(Key.V);
        Assert.Same(display.fpsCamPos!.Transform, camera.Parent);
        g.Key(Key.V);
        Assert.Same(playParent, camera.Parent);
    }

    [Fact]
    public void EveryMoveOntoAStationTakesTheTuningsTransitionTime()
    {
        // The tuned 2.5 seconds replaces the default, and the run is not started, so G is pressed
        // with the game still waiting.
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": 0, "z": 30, "detectDistance": 1 }"""), startRun: false,
            tuningJson: """{ "cameraTransitionDelay": 2.5 }""");
        var display = arena.Refs.CameraDisplay!;
        Assert.Equal(2.5f, display.cameraTransitionDelay);
        var camera = arena.Refs.Camera.Transform;
        foreach (var station in new[] { display.runnerCamPos!, display.mazeCamPos!, display.platformerCamPos! })
        {
            arena.Frames(1, (_, input) => input.TapKey(Key.G));
            Assert.Same(station.Transform, camera.Parent);
            // The two waits bracket the tuned time: after 2.2 seconds the camera must still be
            // away, and after 2.55 it must have arrived. A move with its own fixed time would miss
            // one of the two.
            arena.Seconds(2.2f);
            Assert.True(Vector3.Distance(camera.Position, station.Transform.Position) > 0.01f, $"{station.Name}: already there before the tuned time");
            arena.Seconds(0.35f);
            Assert.True(Vector3.Distance(camera.Position, station.Transform.Position) < 1e-3f, $"{station.Name}: not there after the tuned time");
        }
    }
}
