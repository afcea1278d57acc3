/*
 * Checks the camera's stations in a launched game and in a small arena, with key presses starting
 * the moves. Each press of G selects the next arena, hangs the camera under that arena's station
 * and lets it glide there over cameraTransitionDelay. The parent is therefore checked right after
 * the key, and the position only once the delay has passed.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class CameraStationSceneTests
{
    [Fact]
    public void TheGKeyCyclesTheArenasWithTheCameraOnEachStationThenBackToPlay()
    {
        var g = ExtrasGame.Launch();
        var game = g.Refs.Game;
        var display = g.Refs.CameraDisplay!;
        var camera = g.Refs.Camera.Transform;
        // Taken before the first key press, since the fourth G must bring back this parent and
        // this local position.
        var playParent = camera.Parent;
        var playLocal = camera.LocalPosition;
        Assert.Same(display, game.cameraDisplay);

        // Each row holds the arena, its station, and whether the runner and the maze platform are
        // active; the platformer row expects the runner platform too.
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
        Assert.Same(playParent, camera.Parent);
        // Compared in local space, so the check does not depend on where the play parent stands.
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
        // The delay is set to 2.5 seconds through the tuning, so a move with a fixed duration of
        // its own would fail the timing below.
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": 0, "z": 30, "detectDistance": 1 }"""), startRun: false,
            tuningJson: """{ "cameraTransitionDelay": 2.5 }""");
        var display = arena.Refs.CameraDisplay!;
        Assert.Equal(2.5f, display.cameraTransitionDelay);
        var camera = arena.Refs.Camera.Transform;
        foreach (var station in new[] { display.runnerCamPos!, display.mazeCamPos!, display.platformerCamPos! })
        {
            arena.Frames(1, (_, input) => input.TapKey(Key.G));
            Assert.Same(station.Transform, camera.Parent);
            // 2.2 seconds is short of the tuned 2.5, and the further 0.35 makes 2.55, just past
            // it, so the arrival is pinned between the two.
            arena.Seconds(2.2f);
            Assert.True(Vector3.Distance(camera.Position, station.Transform.Position) > 0.01f, $"{station.Name}: already there before the tuned time");
            arena.Seconds(0.35f);
            Assert.True(Vector3.Distance(camera.Position, station.Transform.Position) < 1e-3f, $"{station.Name}: not there after the tuned time");
        }
    }
}
