/*
 * Plays whole throws through FingerGame: press on the hero, drag to paint marks, release, then run
 * frames until the player's state changes. The states come in a fixed order: throwed goes up on
 * release, waitInput goes up and throwed down as the umbrella leaves, target becomes null when the
 * flight ends, and waitInput goes down once input opens again. The Throw helper covers the part up
 * to the start of the flight, and each test waits for the later states itself. Marks, line and
 * spline belong to one trip and are cleared or swapped at its end, so they are read before that.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Obstacles;
using Brolly.Game.Player;
using Brolly.Game.Sound;
using static Brolly.Game.Tests.FingerGame;

namespace Brolly.Game.Tests;

/// <summary>The throw and the trip: the release sends the umbrella along the painted path, the hero sinks, follows and
/// comes up where the flight ended, and a throw that comes before the last resurfacing has finished.</summary>
[Collection("game")]
public class FlightTests
{
    [Fact]
    public void AReleaseThrowsOnceAndTheThrowSendsTheUmbrella()
    {
        using var g = Running();
        var p = g.Player;
        g.PressOnHero();
        g.DragTo(Ahead(1));
        g.DragTo(Ahead(2));
        g.Input.ReleasePointer();
        g.Frame();
        Assert.True(p.throwed);
        // A second press and release before the umbrella leaves starts no second throw.
        g.Input.PressPointer();
        g.Frame();
        g.Input.ReleasePointer();
        g.Frame();
        // The throw motion releases the umbrella: it leaves the hand and input closes.
        Assert.True(g.RunUntil(() => p.waitInput, 2f));
        Assert.Null(p.umbrella!.Transform.Parent);
        // throwed covers only the time between the release and the umbrella leaving the hand; from
        // here on waitInput keeps input closed.
        Assert.False(p.throwed);
        Assert.False(p.drawObject!.ActiveSelf);
        Assert.True(p.umbrellaDisplay!._splineFollower!.Follow);
        Assert.Same(p.spline, p.umbrellaDisplay._splineFollower.Spline);
        // Gives a second throw, had one been started, time to be heard before the sounds are
        // counted.
        g.Seconds(1f);
        Assert.Equal(1, g.Scene.Sounds.Count(SoundCue.Throw));
    }

    [Fact]
    public void TheCameraFramesTheHeroFromTheStartAndFollowsTheFlyingUmbrella()
    {
        using var g = FingerGame.Launch(savedLevel: 1);
        var hero = g.ScreenOf(g.Player.Transform.Position);
        var screen = g.Scene.ScreenSize;
        // Checked before play is pressed: the hero must be in the middle 40 percent of the width
        // and between 15 and 50 percent of the height.
        Assert.InRange(hero.X, screen.X * 0.3f, screen.X * 0.7f);
        Assert.InRange(hero.Y, screen.Y * 0.15f, screen.Y * 0.5f);
        g.PressPlay();
        var p = g.Player;
        g.PressOnHero();
        for (int i = 1; i <= 6; i++) g.DragTo(new Vector3(0, 0, i * 1.5f));
        g.Input.ReleasePointer();
        g.Frame();
        Assert.True(g.RunUntil(() => p.waitInput, 2f));
        // Far enough into the flight for the umbrella to have left the hero, so a camera that
        // stayed behind can show up here.
        g.Seconds(0.4f);
        var umbrella = g.ScreenOf(p.umbrella!.Transform.Position);
        Assert.InRange(umbrella.X, 0, screen.X);
        Assert.InRange(umbrella.Y, screen.Y * 0.15f, screen.Y * 0.6f);
    }

    [Fact]
    public void TheHeroSinksForThreeTwentiethsOfASecondPerMark()
    {
        using var g = Running();
        var p = g.Player;
        // A slow umbrella, so the flight outlasts the sinking.
        p.umbrellaDisplay!._splineFollower!.Speed = 0.05f;
        g.Hud.paintDecreaseValue = 0.05f;
        g.PressOnHero();
        for (int i = 1; i <= 6; i++) g.DragTo(Ahead(i));
        // Fixes the number that the timing rests on: 25 marks at 0.15 s each make the 3.75 s
        // checked below.
        Assert.Equal(25, p.positionsList.Count);
        // No release is sent in this test, so the throw has to begin while the pointer is still
        // down.
        Assert.True(g.RunUntil(() => !p.throwed, 2f));
        // The clock starts as the umbrella leaves the hand, not when painting ends, so the throw
        // motion isn't counted.
        double sinkStart = g.Scene.Time.TimeAsDouble;
        Assert.True(g.RunUntil(() => p.Transform.Position.Y <= PlayerDisplay.UndergroundY + 1e-4f, 10f));
        double took = g.Scene.Time.TimeAsDouble - sinkStart;
        Assert.InRange(took, 3.75 - 0.05, 3.75 + 0.05);
        Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
        Assert.True(p.teleportParticle!.ActiveSelf);
        Assert.True(p.teleportParticle01!.ActiveSelf);
        // The second glow marks the place where the hero will come up, the end of the painted
        // path.
        var last = p.positionsList[^1].Transform.Position;
        Assert.Equal(last.X, p.teleportParticle01.Transform.Position.X, 4);
        Assert.Equal(last.Z, p.teleportParticle01.Transform.Position.Z, 4);
    }

    /// <summary>Paints a path straight ahead and throws; returns when the flight has started.</summary>
    static void Throw(FingerGame g, int frames = 4)
    {
        var p = g.Player;
        g.PressOnHero();
        var from = p.Transform.Position;
        // Measured from where the hero stands at the press, so a second trip works as well. Four
        // frames paint up to 4 × 1.2 = 4.8 ahead.
        for (int i = 1; i <= frames; i++) g.DragTo(from + Ahead(i * 1.2f));
        g.Input.ReleasePointer();
        g.Frame();
        Assert.True(g.RunUntil(() => p.waitInput, 2f));
    }

    [Fact]
    public void AfterAFullFlightTheHeroComesUpWhereTheUmbrellaStopped()
    {
        using var g = Running();
        var p = g.Player;
        // Counted before the throw, so the test can show that this trip uses up exactly one
        // spline.
        int usedBefore = g.Levels.splineComputerList.Count(s => s.GetComponent<SplineController>()!.used);
        var oldSpline = p.spline!;
        Throw(g);
        // Has to be read now, because positionsList is empty once the flight has ended.
        var lastMark = p.positionsList[^1].Transform.Position;
        Assert.True(g.RunUntil(() => p.target == null, 10f), "the flight never ended");
        // Read at the moment the flight ends; soon afterwards the umbrella goes back to the hand
        // and its position says nothing about the landing.
        var landed = p.umbrella!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(landed.X, landed.Z), new Vector2(lastMark.X, lastMark.Z)) < 0.5f);
        Assert.Equal(0, g.ActiveBrushMarks());
        Assert.Empty(p.positionsList);
        Assert.Equal(0, p.lineRenderer!.PositionCount);
        Assert.False(oldSpline.Object.ActiveSelf);
        // The flown spline is put away and another takes its place. Player and follower must both
        // hold the new one, or the next flight would follow a different path from the one painted.
        Assert.NotSame(oldSpline, p.spline);
        Assert.True(p.spline!.Object.ActiveSelf);
        Assert.Same(p.spline, p.umbrellaDisplay!._splineFollower!.Spline);
        Assert.Equal(usedBefore + 1, g.Levels.splineComputerList.Count(s => s.GetComponent<SplineController>()!.used));

        Assert.True(g.RunUntil(() => !p.waitInput, 3f));
        var at = p.Transform.Position;
        Assert.Equal(landed.X, at.X, 3);
        Assert.Equal(landed.Z, at.Z, 3);
        Assert.Equal(0f, at.Y, 3);
        Assert.Same(p.myHand!.Transform, p.umbrella.Transform.Parent);
        Assert.True(p.explosionVfx!.ActiveSelf);
        Assert.False(p.ikClose);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        // Input opens before the resurfacing is quite over; the scale, the collider and the first
        // glow are settled only later.
        g.Seconds(1f);
        Assert.Equal(p.startScale, p.Transform.LocalScale);
        Assert.True(p._collider!.Enabled);
        Assert.False(p.teleportParticle!.ActiveSelf);
    }

    [Fact]
    public void TheLinePaintedAfterAFlightHoldsOnlyItsOwnPoints()
    {
        using var g = Running();
        var p = g.Player;
        Throw(g);
        Assert.True(g.RunUntil(() => !p.waitInput, 10f), "the hero never came back up");
        var at = p.Transform.Position;

        // A second path, off to the side.
        g.PressOnHero();
        // Runs along x, while the first path ran along z, so points of the two can be told apart
        // by z.
        for (int i = 1; i <= 3; i++) g.DragTo(at + new Vector3(i * 1.2f, 0, 0));
        var line = p.lineRenderer!;
        Assert.Equal(p.positionsList.Count, line.PositionCount);
        Assert.InRange(line.PositionCount, 1, 3 * PlayerDisplay.MarksPerFrame);
        for (int i = 0; i < line.PositionCount; i++)
        {
            var mark = p.positionsList[i].Transform.Position;
            var point = line.GetPosition(i);
            // The line takes x and z from the marks but has its own fixed height.
            Assert.Equal(new Vector3(mark.X, PlayerDisplay.LineHeight, mark.Z), point);
            // The first path led along z to this spot, so its earlier points would lie more than
            // 0.5 away and be caught here.
            Assert.True(MathF.Abs(point.Z - at.Z) < 0.5f, $"point {i} at {point} is not on the new path");
        }
        // The umbrella's next path is the new one alone too.
        Assert.Equal(p.positionsList.Count, p.spline!.PointCount);
        Assert.True(MathF.Abs(p.spline.GetPoint(0).Position.Z - at.Z) < 0.5f);
        g.Input.ReleasePointer();
        g.Frame();
    }

    [Fact]
    public void TheHeroHopsOutOfTheGroundLandsWithASoundAndAShakeAndItsGlowsGo()
    {
        using var g = Running();
        var p = g.Player;
        var cam = g.Scene.MainCamera!.Transform;
        // Taken before the trip, so that exactly one landing sound can be asked for.
        int lands = g.Scene.Sounds.Count(SoundCue.Land);
        Throw(g);
        Assert.True(g.RunUntil(() => p.target == null, 10f), "the flight never ended");
        float highest = float.MinValue, shake = 0;
        // Taken when the flight ends, before the landing, as the rest position from which the
        // shake is measured.
        var camRest = cam.LocalPosition;
        bool glowsShrank = false, jumped = false;
        // Goes on until input is open and the glow is gone too, since the glow may outlast the
        // closed input.
        while (p.waitInput || p.teleportParticle!.ActiveSelf)
        {
            g.Frame();
            jumped |= p.animator!.CurrentStateName == "Jump";
            highest = MathF.Max(highest, p.Transform.Position.Y);
            shake = MathF.Max(shake, Vector3.Distance(cam.LocalPosition, camRest));
            // Both glows must be seen small while still active and after the blast has started, so
            // switching them off at full size doesn't count as shrinking.
            if (p.explosionVfx!.ActiveSelf && p.teleportParticle!.ActiveSelf && p.teleportParticle.Transform.LocalScale.X < 0.1f
                && p.teleportParticle01!.Transform.LocalScale.X < 0.1f) glowsShrank = true;
            // Keeps the loop from running forever if one of its two conditions never ends.
            Assert.True(g.Scene.Time.Time < 30f, "the resurfacing never ended");
        }
        Assert.Equal(1.5f, highest, 1);
        Assert.True(jumped, "the hop plays no jump");
        Assert.Equal(0f, p.Transform.Position.Y, 3);
        Assert.Equal(lands + 1, g.Scene.Sounds.Count(SoundCue.Land));
        Assert.True(shake > 0.05f, $"the camera shook {shake}");
        Assert.True(glowsShrank, "the glows never shrank");
        Assert.False(p.teleportParticle01!.ActiveSelf);
    }

    [Fact]
    public void ASecondTripPutsTheLastBlastAwayAndGlowsWhereTheHeroSinks()
    {
        using var g = Running();
        var p = g.Player;
        Throw(g);
        Assert.True(g.RunUntil(() => !p.waitInput, 10f));
        Assert.True(p.explosionVfx!.ActiveSelf);
        var at = p.Transform.Position;
        Throw(g, frames: 3);
        // The blast is put away by the time the umbrella leaves, so switching it on at the next
        // landing can set it off again.
        Assert.False(p.explosionVfx.ActiveSelf);
        var departure = p.teleportParticle!;
        Assert.True(departure.ActiveSelf);
        // The glow must not hang on the hero, or it would sink and shrink along with him.
        Assert.Null(departure.Parent);
        Assert.Equal(at.X, departure.Transform.Position.X, 3);
        Assert.Equal(at.Z, departure.Transform.Position.Z, 3);
        // After 0.6 s both glows must have reached their scale of 0.2.
        g.Seconds(0.6f);
        Assert.Equal(0.2f, departure.Transform.LocalScale.X, 3);
        Assert.Equal(0.2f, p.teleportParticle01!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void EveryMarkOfThePoolIsPutAwayAfterAFlight()
    {
        using var g = Running();
        var p = g.Player;
        // Marks no path owns, left out by something else.
        for (int i = 1400; i < 1410; i++) g.Levels.brushList[i].SetActive(true);
        Throw(g);
        Assert.True(g.RunUntil(() => p.target == null, 10f));
        // Zero needs the ten stray marks put away as well, so clearing only the marks in
        // positionsList isn't enough.
        Assert.Equal(0, g.ActiveBrushMarks());
    }

    [Fact]
    public void AStoppingObstacleBringsTheHeroBackToItsStartAndOpensInputLater()
    {
        // Plays one trip in a game of its own and returns the game time from the end of the flight
        // until input opens.
        double Reopen(bool withObstacle)
        {
            using var g = Running(savedLevel: 1);
            var p = g.Player;
            if (withObstacle)
            {
                // Stands on the ground across the path: 3 wide and 0.6 deep around z 2.5, so its
                // near face is at 2.2, while the path is painted to 5 × 1.2 = 6 ahead.
                var block = g.Scene.CreateObject("Test Block", new Vector3(0, 0.6f, 2.5f));
                block.Tag = Tags.Obstacle;
                block.Layer = Layers.Obstacle;
                block.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.2f, 0.6f);
                block.AddComponent<ObstacleDisplay>();
            }
            var start = p.Transform.Position;
            Throw(g, frames: 5);
            // target becomes null whether the umbrella reaches the end or is stopped, so both runs
            // are timed from the same event.
            Assert.True(g.RunUntil(() => p.target == null, 10f));
            double ended = g.Scene.Time.TimeAsDouble;
            Assert.True(g.RunUntil(() => !p.waitInput, 4f));
            double took = g.Scene.Time.TimeAsDouble - ended;
            var at = p.Transform.Position;
            if (withObstacle)
            {
                // A stopped flight brings the hero up where he left, not where the umbrella hit.
                Assert.Equal(start.X, at.X, 3);
                Assert.Equal(start.Z, at.Z, 3);
                Assert.True(p.umbrellaDisplay!.obstacles.Exists());
            }
            else Assert.True(at.Z > 2f);
            return took;
        }
        double plain = Reopen(false), stopped = Reopen(true);
        // Subtracting the plain run removes the resurfacing time common to both and leaves the
        // extra wait, about 0.6 s.
        Assert.InRange(stopped - plain, 0.55, 0.65);
    }

    [Fact]
    public void AfterAStoppingObstacleTheUmbrellaGlidesBackToTheHero()
    {
        using var g = Running(savedLevel: 1);
        var p = g.Player;
        var block = g.Scene.CreateObject("Test Block", new Vector3(0, 0.6f, 2.5f));
        block.Tag = Tags.Obstacle;
        block.Layer = Layers.Obstacle;
        block.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.2f, 0.6f);
        block.AddComponent<ObstacleDisplay>();
        Throw(g, frames: 5);
        Assert.True(g.RunUntil(() => p.target == null, 10f));
        var u = p.umbrella!.Transform;
        // Measured on the ground plane, so the height of the umbrella or of the hero doesn't
        // matter.
        float Gap() => Vector2.Distance(new Vector2(u.Position.X, u.Position.Z), new Vector2(p.Transform.Position.X, p.Transform.Position.Z));
        g.Frame();
        float start = Gap();
        Assert.True(start > 1f, $"the umbrella stopped {start} from the hero");
        g.Seconds(0.4f);
        float midway = Gap();
        // The gap must have closed by at least 0.3 but still be open. A jump straight to the hero
        // would fall below 0.02.
        Assert.InRange(midway, 0.02f, start - 0.3f); // on its way, not there at once
        // About 0.85 s after the first measurement the glide must be over.
        g.Seconds(0.45f);
        Assert.True(Gap() < 0.05f, $"still {Gap()} away");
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
        // Input is already open, but the collider isn't back on yet; this gap is what the two
        // cases are about.
        Assert.False(p._collider!.Enabled);
        if (afterSeconds > 0)
        {
            // Counted in game time rather than frames, with one second more as the limit for the
            // wait.
            double until = g.Scene.Time.TimeAsDouble + afterSeconds;
            Assert.True(g.RunUntil(() => g.Scene.Time.TimeAsDouble >= until, afterSeconds + 1f));
        }

        // A second path, held down (no release, so no second "Go"), thrown by the event itself.
        g.PressOnHero();
        g.DragTo(p.Transform.Position + Ahead(3));
        g.DragTo(p.Transform.Position + Ahead(5));
        // Called directly, so the moment of the throw doesn't depend on the length of the throw
        // motion.
        p.Throw();
        Assert.True(g.RunUntil(() => p.waitInput, 1f));
        // In the first case the throw cuts off the step that would switch the collider on, so it
        // stays off in flight. In the second that step came 0.6 s earlier, and the throw doesn't
        // undo it.
        Assert.Equal(colliderInFlight, p._collider.Enabled);
        // The next resurfacing switches it back on either way.
        Assert.True(g.RunUntil(() => p.target == null, 10f));
        Assert.True(g.RunUntil(() => p._collider.Enabled, 3f));
        g.Input.ReleasePointer();
        g.Frame();
    }
}
