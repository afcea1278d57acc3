/*
 * These tests steer a runner with a simulated pointer and check how far sideways it ends up. Most
 * use Runner, a bare scene whose follower stands still so that only the controller changes its
 * offset, and feed it through Drag or single host frames. The last test launches the whole game
 * and goes from the menu into the runner scene and back, checking what survives the two scene
 * changes. Pointer input is given frame by frame, so an assertion sees the state after the last
 * frame that was run.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Player;
using Brolly.Game.Root;
using Brolly.Game.Runner;
using Brolly.Game.Versus;

namespace Brolly.Game.Tests;

/// <summary>
/// xUnit runs the test classes of one collection one after another, which matters because
/// GameManager.instance, LevelManager.instance and CanvasManager.instance are static and shared
/// between them.
/// </summary>
[Collection("game")]
public class RunnerTests
{
    /// <summary>
    /// The start offset is set before the controller is added, so a test can begin outside the
    /// range the controller allows.
    /// </summary>
    static (HeadlessHost host, SplineFollower follower, SplinePlayerController controller) Runner(Vector2 startOffset = default)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var o = scene.CreateObject("Runner");
        var follower = o.AddComponent<SplineFollower>();
        follower.Follow = false;
        follower.Offset = startOffset;
        var controller = o.AddComponent<SplinePlayerController>();
        return (new HeadlessHost(scene), follower, controller);
    }

    /// <summary>Press at x0, then move through each x in turn, one frame each.</summary>
    static void Drag(HeadlessHost host, float x0, params float[] xs)
    {
        // The press gets a frame of its own, so the first move is measured from x0.
        host.Run(1, (_, input) => input.PressPointer(new Vector2(x0, 300)));
        foreach (var x in xs) host.Run(1, (_, input) => input.MovePointer(new Vector2(x, 300)));
    }

    /// <summary>
    /// A hundred pixels make one unit: 300 to 400 gives 1. The limit of 5 applies to the running
    /// offset in each frame, and the excess is not remembered: 300 to 2000 stops at 5, and going
    /// back 100 pixels to 1900 gives 4 at once.
    /// </summary>
    [Theory]
    [InlineData(new[] { 400f }, 1f)]
    [InlineData(new[] { 200f }, -1f)]
    [InlineData(new[] { 325f, 350f, 375f, 400f }, 1f)]
    [InlineData(new[] { 2000f }, 5f)]
    [InlineData(new[] { -5000f }, -5f)]
    [InlineData(new[] { 2000f, 1900f }, 4f)]
    [InlineData(new[] { 2000f, 2000f, 3000f, 2950f }, 4.5f)]
    public void HorizontalDragShiftsTheRunnerWithinFiveUnits(float[] path, float expected)
    {
        var (host, follower, _) = Runner();
        Drag(host, 300f, path);
        Assert.Equal(expected, follower.Offset.X, 4);
        Assert.Equal(0f, follower.Offset.Y);
    }

    [Fact]
    public void ThePressFrameClampsSidewaysAndZeroesTheVerticalOffset()
    {
        // The pointer has not moved yet, so the change from (7, 2) to (5, 0) comes from the press
        // frame alone.
        var (host, follower, _) = Runner(new Vector2(7f, 2f));
        host.Run(1, (_, input) => input.PressPointer(new Vector2(300, 300)));
        Assert.Equal(new Vector2(5f, 0f), follower.Offset);
    }

    [Fact]
    public void VerticalDragMovesNothingAndReleaseLeavesTheOffset()
    {
        var (host, follower, controller) = Runner();
        Drag(host, 300f, 350f);
        host.Run(1, (_, input) => input.MovePointer(new Vector2(350, 600)));
        Assert.Equal(0.5f, follower.Offset.X, 4);
        // The vertical move of 300 pixels is still measured, as 3 units, but does not reach the
        // offset.
        Assert.Equal(new Vector2(0, 3f), controller.movementVector);
        // The release is 150 pixels further right, which would add 1.5 units if it counted as a
        // drag. Its position is still recorded, while the later moves without a press are not.
        host.Run(1, (_, input) => input.ReleasePointer(new Vector2(500, 600)));
        host.Run(3, (_, input) => input.MovePointer(new Vector2(900, 600)));
        Assert.Equal(0.5f, follower.Offset.X, 4);
        Assert.Equal(new Vector2(500, 600), controller.lastMousePosition);
    }

    [Fact]
    public void TheRunnerSceneIsReachedFromTheMenuSteersAndActsAndLeadsBack()
    {
        var g = GameLauncher.Launch();
        g.Tap("VersusButton"); // opened once: the versus canvas is now kept across scene changes
        g.Tap("VersusBack");
        var versus = g.Find("VersusCanvas");
        // Remembered here to check at the end that the trip through the runner scene keeps the
        // level.
        var level = g.Refs.Levels.level;

        g.Tap("RunnerButton");
        g.Host.Run(2);
        Assert.True(g.Scene.FindFirst<SceneSwitch>()!.InRunner);
        // The menu scene's game object may be gone already or only scheduled for destruction;
        // either passes.
        Assert.False(g.Refs.Game.Object.Exists() && !g.Refs.Game.Object.IsDestroyScheduled);
        Assert.False(versus.IsDestroyed);
        var runner = g.Find("Runner");
        var follower = runner.GetComponent<SplineFollower>()!;
        var system = runner.GetComponent<AnimationSystem>()!;
        var animator = runner.GetComponent<Animator>()!;

        g.Host.RunSeconds(0.5f);
        Assert.True(follower.Progress > 0);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.True(system.canDoAction);

        // A 200-pixel drag to the right steers 2 units over.
        var from = new Vector2(200, 480);
        g.Host.Run(1, (_, input) => input.PressPointer(from));
        for (int i = 1; i <= 4; i++) g.Host.Run(1, (_, input) => input.MovePointer(from + new Vector2(50 * i, 0)));
        g.Host.Run(1, (_, input) => input.ReleasePointer());
        Assert.Equal(2f, follower.Offset.X, 3);

        g.Key(Key.Up);
        g.Host.Run(1);
        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.False(system.canDoAction); // no actions mid-jump
        g.Host.RunSeconds(1f);
        Assert.Equal("Run", animator.CurrentStateName);

        // Past z = 50 the runner starts the track again.
        Assert.True(g.RunUntil(() => runner.GetComponent<RunnerLap>()!.laps == 2, 15f));
        // RunUntil stops as soon as the second lap is counted, so the runner must be near the
        // start again and not still close to z = 50.
        Assert.True(runner.Transform.Position.Z < 10f);

        g.Tap("RunnerBack");
        g.Host.Run(2);
        Assert.False(g.Scene.FindFirst<SceneSwitch>()!.InRunner);
        Assert.True(runner.IsDestroyed);
        // From here the managers are read through their static instances, because the objects in
        // g.Refs belonged to the scene that was left.
        Assert.True(GameManager.instance!.Object.Exists());
        Assert.True(CanvasManager.instance!.mainMenuRect!.ActiveInHierarchy);
        Assert.Equal(level, LevelManager.instance!.level);
        Assert.Same(versus, g.Scene.FindFirst<VersusMode>()!.Object);
        // The canvas that was kept must be the only live one; a duplicate already scheduled for
        // destruction is not counted.
        Assert.Single(g.Scene.Roots, r => r.Name == "VersusCanvas" && !r.IsDestroyScheduled);
        g.Host.RunSeconds(0.5f);
        Assert.NotNull(LevelManager.instance!.player);
    }
}
