using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class PlayerTests
{
    static FingerGame Running(int level = 0)
    {
        var g = FingerGame.Launch(savedLevel: level);
        g.PressPlay();
        g.Frames(2);
        return g;
    }

    static Vector3 Ahead(float z, float x = 0) => new(x, 0, z);

    [Fact]
    public void ASlidFingerStartsTheAimOnTheFirstFrameItsRayHitsTheHero()
    {
        using var g = Running();
        var p = g.Player;
        var start = g.ScreenOf(Ahead(6, 3));
        var end = g.HeroOnScreen;
        g.Input.PressPointer(start);
        g.Frame();
        Assert.Null(p.target);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        bool started = false;
        for (int i = 1; i <= 30 && !started; i++)
        {
            var at = Vector2.Lerp(start, end, i / 30f);
            var ray = g.Camera.ScreenPointToRay(at);
            bool hits = g.Scene.Physics.Raycast(ray, out var hit, float.PositiveInfinity, p.rayLayer) && hit.Tag == Tags.Collider;
            g.Input.MovePointer(at);
            g.Frame();
            Assert.Equal(hits, p.target != null);
            started = hits;
        }
        Assert.True(started);
        Assert.Equal(p.slowMotionValue, g.Scene.Time.TimeScale);
        Assert.Equal(0.02f * p.slowMotionValue, g.Scene.Time.PhysicsStepLength, 6);
        Assert.True(p.ikClose);
        Assert.True(p.drawObject!.ActiveSelf);
        Assert.Equal(p.Transform.Position, p.drawObject.Transform.Position);
        Assert.Equal(start, p.firstMousePosition);
    }

    [Fact]
    public void ATapWithoutADragEndsSlowMotionAndKeepsTheTarget()
    {
        using var g = Running();
        var p = g.Player;
        g.PressOnHero();
        Assert.NotNull(p.target);
        g.Input.ReleasePointer();
        g.Frame();
        Assert.NotNull(p.target);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(0.02f, g.Scene.Time.PhysicsStepLength, 6);
        Assert.False(p.throwed);

        // The next press, anywhere on the ground, paints at full speed from the hero, with no new aim.
        g.Input.MovePointer(g.ScreenOf(Ahead(3)));
        g.Frame();
        g.Input.PressPointer();
        g.Frame();
        Assert.Empty(p.positionsList);
        g.DragTo(Ahead(4));
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(PlayerDisplay.MarksPerFrame, p.positionsList.Count);
        Assert.True(p.positionsList[0].Transform.Position.Z < 0.5f);
    }

    [Fact]
    public void TheMeterEmptiesInFiveFramesAndTheSixthThrowsWithTwentyFiveMarks()
    {
        using var g = Running();
        var p = g.Player;
        g.Hud.paintDecreaseValue = 0.05f;
        g.PressOnHero();
        var seen = new List<float>();
        for (int i = 1; i <= 5; i++)
        {
            g.DragTo(Ahead(i * 0.8f));
            seen.Add(g.Hud.paintImage!.FillAmount);
        }
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.False(p.throwed);
        g.DragTo(Ahead(5));
        Assert.True(p.throwed);
        Assert.Equal(25, p.positionsList.Count);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void MarksLieOnTheGroundTheLineFloatsAboveAndTheNewestPointHasNoSize()
    {
        using var g = Running();
        var p = g.Player;
        g.PressOnHero();
        for (int i = 1; i <= 4; i++) g.DragTo(Ahead(i, i * 0.3f));
        Assert.Equal(20, p.positionsList.Count);
        Assert.All(p.positionsList, m => Assert.Equal(0f, m.Transform.Position.Y));
        Assert.All(p.positionsList, m => Assert.True(m.ActiveSelf));
        Assert.Equal(20, p.lineRenderer!.PositionCount);
        for (int i = 0; i < 20; i++)
        {
            var mark = p.positionsList[i].Transform.Position;
            var line = p.lineRenderer.GetPosition(i);
            Assert.Equal(new Vector3(mark.X, 0.2f, mark.Z), line);
            var point = p.spline!.GetPoint(i);
            Assert.Equal(mark, point.Position);
            Assert.Equal(i == 19 ? 0f : 1f, point.Size);
        }
        // Each mark once, the later ones further along.
        Assert.Equal(20, p.positionsList.Distinct().Count());
        Assert.True(p.positionsList[19].Transform.Position.Z > p.positionsList[0].Transform.Position.Z);
        Assert.False(p.tutorialDrawObject!.ActiveSelf);
    }

    [Fact]
    public void AFingerAtRestOrOffTheGroundPaintsNothing()
    {
        using var g = Running();
        var p = g.Player;
        g.PressOnHero();
        g.Frames(5);
        Assert.Empty(p.positionsList);
        // Up into the sky, above the arena.
        g.Input.MovePointer(new Vector2(270, 955));
        g.Frame();
        g.Input.MovePointer(new Vector2(280, 958));
        g.Frame();
        Assert.Empty(p.positionsList);
        Assert.Equal(p.Transform.Position, p.drawObject!.Transform.Position);
        Assert.Equal(1f, g.Hud.paintImage!.FillAmount);
    }

    [Fact]
    public void BeforeTheRunAndWhileWaitingPressesAreIgnored()
    {
        using var g = FingerGame.Launch();
        var p = g.Player;
        g.PressOnHero();
        g.DragTo(Ahead(2));
        g.Input.ReleasePointer();
        g.Frame();
        Assert.Null(p.target);
        Assert.Empty(p.positionsList);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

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
        Assert.False(p.throwed);
        Assert.False(p.drawObject!.ActiveSelf);
        Assert.True(p.umbrellaDisplay!._splineFollower!.Follow);
        Assert.Same(p.spline, p.umbrellaDisplay._splineFollower.Spline);
        g.Seconds(1f);
        Assert.Equal(1, g.Scene.Sounds.Count(SoundCue.Throw));
    }

    [Fact]
    public void TheRightHandHoldsItsGoalExceptWhileAiming()
    {
        using var g = Running();
        var p = g.Player;
        var anim = p.animator!;
        g.Frame();
        Assert.Equal(1f, anim.GetIKPositionWeight(IKGoal.RightHand));
        Assert.Equal(1f, anim.GetIKRotationWeight(IKGoal.RightHand));
        Assert.Equal(p.rightHand!.Transform.Position, anim.GetIKPosition(IKGoal.RightHand));
        // The hand (and so the umbrella's handle) is at the goal.
        Assert.True(Vector3.Distance(p.rightHand.Transform.Position, p.myHand!.Transform.Position) < 0.15f);
        g.PressOnHero();
        g.Frame();
        Assert.True(p.ikClose);
        Assert.Equal(0f, anim.GetIKPositionWeight(IKGoal.RightHand));
    }

    [Fact]
    public void TheCameraFramesTheHeroFromTheStartAndFollowsTheFlyingUmbrella()
    {
        using var g = FingerGame.Launch(savedLevel: 1);
        var hero = g.ScreenOf(g.Player.Transform.Position);
        var screen = g.Scene.ScreenSize;
        Assert.InRange(hero.X, screen.X * 0.3f, screen.X * 0.7f);
        Assert.InRange(hero.Y, screen.Y * 0.15f, screen.Y * 0.5f);
        g.PressPlay();
        var p = g.Player;
        g.PressOnHero();
        for (int i = 1; i <= 6; i++) g.DragTo(new Vector3(0, 0, i * 1.5f));
        g.Input.ReleasePointer();
        g.Frame();
        Assert.True(g.RunUntil(() => p.waitInput, 2f));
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
        Assert.Equal(25, p.positionsList.Count);
        Assert.True(g.RunUntil(() => !p.throwed, 2f));
        double sinkStart = g.Scene.Time.TimeAsDouble;
        Assert.True(g.RunUntil(() => p.Transform.Position.Y <= PlayerDisplay.UndergroundY + 1e-4f, 10f));
        double took = g.Scene.Time.TimeAsDouble - sinkStart;
        Assert.InRange(took, 3.75 - 0.05, 3.75 + 0.05);
        Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
        Assert.True(p.teleportParticle!.ActiveSelf);
        Assert.True(p.teleportParticle01!.ActiveSelf);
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
        int usedBefore = g.Levels.splineComputerList.Count(s => s.GetComponent<SplineController>()!.used);
        var oldSpline = p.spline!;
        Throw(g);
        var lastMark = p.positionsList[^1].Transform.Position;
        Assert.True(g.RunUntil(() => p.target == null, 10f), "the flight never ended");
        var landed = p.umbrella!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(landed.X, landed.Z), new Vector2(lastMark.X, lastMark.Z)) < 0.5f);
        Assert.Equal(0, g.ActiveBrushMarks());
        Assert.Empty(p.positionsList);
        Assert.Equal(0, p.lineRenderer!.PositionCount);
        Assert.False(oldSpline.Object.ActiveSelf);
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
        g.Seconds(1f);
        Assert.Equal(p.startScale, p.Transform.LocalScale);
        Assert.True(p._collider!.Enabled);
        Assert.False(p.teleportParticle!.ActiveSelf);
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
        Assert.Equal(0, g.ActiveBrushMarks());
    }

    [Fact]
    public void AStoppingObstacleBringsTheHeroBackToItsStartAndOpensInputLater()
    {
        double Reopen(bool withObstacle)
        {
            using var g = Running(level: 1);
            var p = g.Player;
            if (withObstacle)
            {
                var block = g.Scene.CreateObject("Test Block", new Vector3(0, 0.6f, 2.5f));
                block.Tag = Tags.Obstacle;
                block.Layer = Layers.Obstacle;
                block.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.2f, 0.6f);
                block.AddComponent<ObstacleDisplay>();
            }
            var start = p.Transform.Position;
            Throw(g, frames: 5);
            Assert.True(g.RunUntil(() => p.target == null, 10f));
            double ended = g.Scene.Time.TimeAsDouble;
            Assert.True(g.RunUntil(() => !p.waitInput, 4f));
            double took = g.Scene.Time.TimeAsDouble - ended;
            var at = p.Transform.Position;
            if (withObstacle)
            {
                Assert.Equal(start.X, at.X, 3);
                Assert.Equal(start.Z, at.Z, 3);
                Assert.True(p.umbrellaDisplay!.obstacles.Exists());
            }
            else Assert.True(at.Z > 2f);
            return took;
        }
        double plain = Reopen(false), stopped = Reopen(true);
        Assert.InRange(stopped - plain, 0.55, 0.65);
    }

    [Fact]
    public void ADeadHeroStaysOnTheGroundAndNoTweenRuns()
    {
        using var g = Running();
        var p = g.Player;
        p.Transform.Position = new Vector3(1, 0.7f, 2);
        p.Dead();
        for (int i = 0; i < 30; i++)
        {
            g.Scene.Tweens.MoveY(p.Transform, 3f, 1f);
            g.Frame();
            Assert.Equal(0f, p.Transform.Position.Y);
            Assert.Equal(0, g.Scene.Tweens.RunningCount);
            Assert.Equal(0, p.RunningRoutineCount);
        }
        Assert.Equal(new Vector3(1, 0, 2), p.Transform.Position);
    }

    [Fact]
    public void TheFailScreenStillFadesFullyInAfterADeathAndItsRetryWorks()
    {
        using var g = Running();
        var p = g.Player;
        p.Dead();
        g.Frame();
        Assert.Equal("Fail", g.Hud.finishInfoText!.Value);
        var group = g.Hud.finishRect!.GetComponent<CanvasGroup>()!;
        g.Seconds(1f);
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        g.Seconds(1.1f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(g.Hud.retryLevelButton!.ActiveInHierarchy);
        // The rebuild's first tween survives the dead hero's last frame.
        var logo = g.Hud.mainMenuRect!.Transform;
        g.Hud.retryLevelButton.GetComponent<Button>()!.Clicked += () => g.Scene.Tweens.Scale(logo, 1f, 0.5f);
        g.Click(g.Hud.retryLevelButton);
        Assert.Equal(1, g.Scene.Tweens.RunningCount);
        Assert.False(p.Object.Exists());
        Assert.True(g.Hud.mainMenuRect!.ActiveSelf);
        Assert.False(g.Player.dead);
    }

    [Fact]
    public void RunningOutOfBrushMarksEndsThePathLikeAnEmptyMeter()
    {
        using var g = Running();
        var p = g.Player;
        g.Hud.paintDecreaseValue = 0f;
        g.PressOnHero();
        int frames = 0;
        while (!p.throwed && frames < 400)
        {
            g.DragTo(Ahead(1 + (frames % 2) * 0.5f, (frames % 7) * 0.3f));
            frames++;
        }
        Assert.True(p.throwed);
        Assert.Equal(LevelManager.BrushPoolSize, p.positionsList.Count);
        Assert.Equal(LevelManager.BrushPoolSize, p.spline!.PointCount);
        Assert.Equal(LevelManager.BrushPoolSize, p.lineRenderer!.PositionCount);
        g.DragTo(Ahead(2));
        Assert.Equal(LevelManager.BrushPoolSize, p.positionsList.Count);
    }
}
