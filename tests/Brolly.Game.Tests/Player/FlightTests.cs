using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>The hero's input and trip at their edges: a finger already down when input opens, the meter's level
/// when a drag begins, and a throw that comes before the last resurfacing has finished.</summary>
[Collection("game")]
public class FlightTests
{
    static Vector3 Ahead(float z) => new(0, 0, z);

    [Theory]
    [InlineData(false)] // no run yet
    [InlineData(true)]  // a run, but the hero is busy
    public void AFingerAlreadyDownWhenInputOpensIsHeldFromThatFrameOn(bool runningButWaiting)
    {
        using var g = FingerGame.Launch();
        var p = g.Player;
        if (runningButWaiting)
        {
            g.Game.StartGame();
            p.waitInput = true;
        }
        g.PressOnHero();
        g.Frames(3);
        Assert.Null(p.target);
        Assert.Equal(Vector2.Zero, p.firstMousePosition); // the press itself was not remembered

        if (runningButWaiting) p.waitInput = false; else g.Game.StartGame();
        g.Frame();
        Assert.NotNull(p.target);
        Assert.Equal(p.slowMotionValue, g.Scene.Time.TimeScale);
        Assert.Equal(Vector2.Zero, p.firstMousePosition);
    }

    [Theory]
    [InlineData(0.3f, 5)]    // a low meter does not shorten the path: the first painting frame fills it
    [InlineData(0.001f, 0)]  // an empty one ends the drag like a release, every frame, and lays nothing
    public void TheMetersLevelWhenADragBeginsDecidesOnlyWhetherItPaints(float fill, int marks)
    {
        using var g = FingerGame.Launch();
        g.PressPlay();
        g.Frames(2);
        var p = g.Player;
        g.PressOnHero();
        Assert.NotNull(p.target);
        var meter = g.Hud.paintImage!;
        meter.FillAmount = fill;
        g.DragTo(Ahead(1));
        g.DragTo(Ahead(2));
        Assert.Equal(marks * 2, p.positionsList.Count);
        if (marks > 0)
        {
            Assert.Equal(1f - g.Hud.paintDecreaseValue * marks, meter.FillAmount, 4);
            return;
        }
        Assert.Equal(fill, meter.FillAmount);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.NotNull(p.target);
        Assert.False(p.throwed);
        // Only a finger that is up refills it.
        g.Input.ReleasePointer();
        g.Frames(2);
        Assert.True(meter.FillAmount > fill);
    }

    /// <summary>Input has just opened after a flight: paint a short path and let the throw motion's release come
    /// <paramref name="afterSeconds"/> of game time later, straight from the animation event.</summary>
    [Theory]
    [InlineData(0f, false)]   // inside the resurfacing's last 0.2 s: its collider step never comes
    [InlineData(0.6f, true)]  // after the resurfacing finished
    public void AThrowBeforeTheResurfacingEndsLeavesTheColliderOffUntilTheNextOne(float afterSeconds, bool colliderInFlight)
    {
        using var g = FingerGame.Launch(savedLevel: 1);
        g.PressPlay();
        g.Frames(2);
        var p = g.Player;
        g.PaintAndRelease(p.Transform.Position + Ahead(4), 4);
        Assert.True(g.RunUntil(() => p.waitInput, 2f));
        Assert.True(g.RunUntil(() => !p.waitInput, 10f));
        Assert.False(p._collider!.Enabled);
        if (afterSeconds > 0)
        {
            double until = g.Scene.Time.TimeAsDouble + afterSeconds;
            Assert.True(g.RunUntil(() => g.Scene.Time.TimeAsDouble >= until, afterSeconds + 1f));
        }

        // A second path, held down (no release, so no second "Go"), thrown by the event itself.
        g.PressOnHero();
        g.DragTo(p.Transform.Position + Ahead(3));
        g.DragTo(p.Transform.Position + Ahead(5));
        p.Throw();
        Assert.True(g.RunUntil(() => p.waitInput, 1f));
        Assert.Equal(colliderInFlight, p._collider.Enabled);
        // The next resurfacing switches it back on either way.
        Assert.True(g.RunUntil(() => p.target == null, 10f));
        Assert.True(g.RunUntil(() => p._collider.Enabled, 3f));
        g.Input.ReleasePointer();
        g.Frame();
    }
}
