using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class RunnerTests
{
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
        host.Run(1, (_, input) => input.PressPointer(new Vector2(x0, 300)));
        foreach (var x in xs) host.Run(1, (_, input) => input.MovePointer(new Vector2(x, 300)));
    }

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
        Assert.Equal(new Vector2(0, 3f), controller.movementVector);
        host.Run(1, (_, input) => input.ReleasePointer(new Vector2(500, 600)));
        host.Run(3, (_, input) => input.MovePointer(new Vector2(900, 600)));
        Assert.Equal(0.5f, follower.Offset.X, 4);
        Assert.Equal(new Vector2(500, 600), controller.lastMousePosition);
    }
}
