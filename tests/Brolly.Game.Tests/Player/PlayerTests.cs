/*
 * Plays the game with a scripted finger and checks how the hero turns it into an aim, a painted
 * path and a throw. A press or slide onto the hero sets `target` and slows time; a moving finger
 * then lays a fixed number of marks a frame, which the meter pays for, and an empty meter or a
 * used-up brush pool ends the path with a throw. `FingerGame` supplies the game, the pointer and
 * the ground points. Pointer changes are made first and take effect in the next `Frame`, so the
 * order of the two calls decides which frame sees them. The last part of a hero's life, death and
 * retry, is checked the same way.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Player;
using Brolly.Game.Sound;
using static Brolly.Game.Tests.FingerGame;

namespace Brolly.Game.Tests;

/// <summary>The hero's aim and painting, from the press on the hero to the meter and the marks, including a finger
/// already down when input opens; and the hero's death.</summary>
[Collection("game")]
public class PlayerTests
{
    // The step follows the scale the clock accepted, so a refused scale cannot leave physics at another speed.
    [Theory]
    [InlineData(0.2f, 0.2f, 0.004f)]
    [InlineData(1f, 1f, 0.02f)]
    [InlineData(150f, 100f, 2f)]
    [InlineData(float.NaN, 1f, 0.02f)]
    public void TheGameSpeedSetsTheStepLengthToMatchTheTimeScale(float asked, float scale, float step)
    {
        var scene = new Scene();
        GameSpeed.Set(scene.Time, asked);
        Assert.Equal(scale, scene.Time.TimeScale);
        Assert.Equal(step, scene.Time.PhysicsStepLength, 6);
        int before = (int)scene.Time.PhysicsStepCount;
        for (int i = 0; i < 60; i++) scene.Frame(1f / 60f);
        // Sixty frames make one real second, and the step length grows with the scale, so the
        // count stays near 50: 0.2 / 0.004 and 100 / 2 both give it. One step either way allows
        // for rounding.
        Assert.InRange((int)scene.Time.PhysicsStepCount - before, 49, 51);
    }

    [Fact]
    public void ASlidFingerStartsTheAimAndPaintsOnTheFirstFrameItsRayHitsTheHero()
    {
        using var g = Running();
        var p = g.Player;
        // The press lands on open ground, so it must neither aim nor slow time; only the slide
        // that follows may.
        var start = g.ScreenOf(Ahead(6, 3));
        var end = g.HeroOnScreen;
        var hero = p.Transform.Position;
        g.Input.PressPointer(start);
        g.Frame();
        Assert.Null(p.target);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        bool started = false;
        var ground = Vector3.Zero;
        for (int i = 1; i <= 30 && !started; i++)
        {
            var at = Vector2.Lerp(start, end, i / 30f);
            var ray = g.Camera.ScreenPointToRay(at);
            // The test casts its own ray before the frame runs, with the player's layer mask. The
            // aim must then begin in exactly the frame where this ray first hits, not one earlier
            // or later.
            bool hits = g.Scene.Physics.Raycast(ray, out var hit, float.PositiveInfinity, p.rayLayer) && hit.Tag == Tags.Collider;
            if (hits)
            {
                Assert.True(g.Scene.Physics.Raycast(ray, out var floor, float.PositiveInfinity, p.groundLayer) && floor.Tag == Tags.Ground);
                // Kept for the check after the loop: the ground point under the finger is what the
                // tip heads for.
                ground = floor.Point;
            }
            g.Input.MovePointer(at);
            g.Frame();
            Assert.Equal(hits, p.target != null);
            Assert.Equal(hits ? PlayerDisplay.MarksPerFrame : 0, p.positionsList.Count);
            started = hits;
        }
        Assert.True(started);
        Assert.Equal(p.slowMotionValue, g.Scene.Time.TimeScale);
        Assert.Equal(0.02f * p.slowMotionValue, g.Scene.Time.PhysicsStepLength, 6);
        Assert.True(p.ikClose);
        Assert.True(p.drawObject!.ActiveSelf);
        // The remembered press is the point where the finger went down on the ground, not where it
        // reached the hero.
        Assert.Equal(start, p.firstMousePosition);
        // The finger was moving when it reached the hero: the tip set off from the hero in that same frame, five
        // sub-steps toward the finger's ground point, and the meter shows the cost of the path before it (none).
        var goal = new Vector3(ground.X, 0f, ground.Z);
        // A sub-step closes 5% of the distance still left, so after five the tip has covered 1 -
        // 0.95^5, about 23% of the way.
        var tip = hero + (goal - hero) * (1f - MathF.Pow(0.95f, PlayerDisplay.MarksPerFrame));
        Assert.True(Vector3.Distance(tip, p.drawObject.Transform.Position) < 1e-3f);
        // The marks are spread along the way to the tip rather than stacked on it, so the first
        // lies nearer the hero.
        Assert.True(Vector3.Distance(hero, p.positionsList[0].Transform.Position) < Vector3.Distance(hero, tip));
        Assert.Equal(1f, g.Hud.paintImage!.FillAmount);
    }

    // The frame of the aim (counted from the press) and the marks laid in it. A finger that moves onto the hero is
    // painting already; one that lands on the hero paints only once it moves from where it landed, wherever the
    // pointer was before.
    [Theory]
    [InlineData("slid from the ground onto the hero", 3, 5)]
    [InlineData("pressed on the hero and held still", 1, 0)]
    [InlineData("landed on the hero from elsewhere and held still", 1, 0)]
    [InlineData("pressed on the hero and moved in the same frame", 1, 5)]
    public void TheAimsFirstFramePaintsOnlyAMovingFinger(string finger, int aimFrame, int marksInAimFrame)
    {
        using var g = Running();
        var p = g.Player;
        var hero = g.HeroOnScreen;
        var ground = g.ScreenOf(Ahead(5));
        var between = g.ScreenOf(Ahead(2.5f));
        // The case's text is also its switch: "slid", "elsewhere" and "same frame" choose the
        // pointer's moves, so rewording a case changes what it does.
        bool slid = finger.StartsWith("slid", StringComparison.Ordinal);
        // Where the pointer rests before the press.
        g.Input.MovePointer(slid || finger.Contains("elsewhere", StringComparison.Ordinal) ? ground : hero);
        // Gives the pointer a previous position before the press. A jump from there to the landing
        // point must not count as dragging.
        g.Frame();
        // One action for each frame. The slide presses on the ground in frame 1, is halfway in
        // frame 2 and reaches the hero in frame 3, hence its aim frame of 3; the other cases are
        // on the hero from frame 1.
        var script = new List<Action>
        {
            () => g.Input.PressPointer(slid ? ground : hero),
            () => g.Input.MovePointer(slid ? between : g.Input.PointerPosition),
            () => g.Input.MovePointer(slid ? hero : g.Input.PointerPosition),
            () => { },
        };
        // Three units are a small enough move to stay on the hero, yet the finger has left its
        // landing point, so this frame already paints.
        if (finger.EndsWith("same frame", StringComparison.Ordinal))
            script[0] = () => { g.Input.PressPointer(hero); g.Input.MovePointer(hero + new Vector2(0, 3)); };
        int? aimedIn = null;
        int marksThen = -1;
        for (int frame = 1; frame <= script.Count; frame++)
        {
            script[frame - 1]();
            g.Frame();
            // Only the first frame with a target is recorded, along with its marks, so marks laid
            // later cannot hide in the count.
            if (aimedIn == null && p.target != null) { aimedIn = frame; marksThen = p.positionsList.Count; }
            if (aimedIn == null) Assert.Empty(p.positionsList);
        }
        Assert.Equal(aimFrame, aimedIn);
        Assert.Equal(marksInAimFrame, marksThen);
        // A finger that stays still afterwards lays nothing more.
        Assert.Equal(marksInAimFrame, p.positionsList.Count);
        Assert.Equal(p.slowMotionValue, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void ATapWithoutADragEndsSlowMotionAndKeepsTheTarget()
    {
        using var g = Running();
        var p = g.Player;
        g.PressOnHero();
        Assert.NotNull(p.target);
        // Nothing was painted, so letting go has no path to throw along: time returns to normal,
        // but the target stays set.
        g.Input.ReleasePointer();
        g.Frame();
        Assert.NotNull(p.target);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(0.02f, g.Scene.Time.PhysicsStepLength, 6);
        Assert.False(p.throwed);

        // The next press, anywhere on the ground, paints at full speed from the hero, with no new aim.
        g.Input.MovePointer(g.ScreenOf(Ahead(3)));
        // The pointer travels while it is up and a frame passes, so the press that follows starts
        // without movement and lays nothing.
        g.Frame();
        g.Input.PressPointer();
        g.Frame();
        Assert.Empty(p.positionsList);
        g.DragTo(Ahead(4));
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(PlayerDisplay.MarksPerFrame, p.positionsList.Count);
        // The finger is 3 to 4 ahead, but the path still starts at the hero.
        Assert.True(p.positionsList[0].Transform.Position.Z < 0.5f);
    }

    [Fact]
    public void TheMeterEmptiesInFiveFramesAndTheSixthThrowsWithTwentyFiveMarks()
    {
        using var g = Running();
        var p = g.Player;
        // Five marks a frame at 0.05 each cost a quarter of the meter.
        g.Hud.paintDecreaseValue = 0.05f;
        g.PressOnHero();
        var seen = new List<float>();
        for (int i = 1; i <= 5; i++)
        {
            // The goal moves on in each round because a resting finger would lay no marks and
            // spend nothing.
            g.DragTo(Ahead(i * 0.8f));
            seen.Add(g.Hud.paintImage!.FillAmount);
        }
        // The meter lags one frame behind the marks, as it shows the cost of the path before the
        // current frame. The first frame therefore still reads 1, and 0 comes with the fifth.
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.False(p.throwed);
        // This frame finds the meter empty and throws instead of painting, which leaves the count
        // at 5 x 5 = 25.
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
        // Four drags of five marks give the 20 expected below; the sideways part makes X differ
        // from mark to mark too.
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
            // Only the end of the spline is pinched to nothing. A point has to get its full size
            // once another is laid after it.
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
        // The finger is still down on the hero, so only its lack of movement keeps the path empty.
        g.Frames(5);
        Assert.Empty(p.positionsList);
        // Up into the sky, above the arena.
        g.Input.MovePointer(new Vector2(270, 955));
        g.Frame();
        // A second, different point in the sky: the finger is moving now, so it must be the
        // missing ground that stops the painting.
        g.Input.MovePointer(new Vector2(280, 958));
        g.Frame();
        Assert.Empty(p.positionsList);
        // The tip has not left the hero, and the meter below has not been charged.
        Assert.Equal(p.Transform.Position, p.drawObject!.Transform.Position);
        Assert.Equal(1f, g.Hud.paintImage!.FillAmount);
    }

    [Fact]
    public void BeforeTheRunAndWhileWaitingPressesAreIgnored()
    {
        // The game is launched but no run is started, so a whole press, drag and release must
        // leave no trace.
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
    public void TheRightHandHoldsItsGoalExceptWhileAiming()
    {
        using var g = Running();
        var p = g.Player;
        var anim = p.animator!;
        g.Frame();
        Assert.Equal(1f, anim.GetIKPositionWeight(IKGoal.RightHand));
        Assert.Equal(1f, anim.GetIKRotationWeight(IKGoal.RightHand));
        // The goal follows the `rightHand` object, while `myHand` is the hand that has to arrive
        // there.
        Assert.Equal(p.rightHand!.Transform.Position, anim.GetIKPosition(IKGoal.RightHand));
        // The hand (and so the umbrella's handle) is at the goal.
        Assert.True(Vector3.Distance(p.rightHand.Transform.Position, p.myHand!.Transform.Position) < 0.15f);
        g.PressOnHero();
        // One more frame lets the animator pick up `ikClose`, which drops the weight to 0 and
        // frees the hand for the aim.
        g.Frame();
        Assert.True(p.ikClose);
        Assert.Equal(0f, anim.GetIKPositionWeight(IKGoal.RightHand));
    }

    [Fact]
    public void ADeadHeroStaysOnTheGroundAndNoTweenRuns()
    {
        using var g = Running();
        var p = g.Player;
        // Starts the dead hero in the air, so staying on the ground has to be enforced rather than
        // merely left alone.
        p.Transform.Position = new Vector3(1, 0.7f, 2);
        p.Dead();
        for (int i = 0; i < 30; i++)
        {
            // A fresh lifting tween is added before each frame, and none may be left after it.
            // Clearing them once at the moment of death would not pass.
            g.Scene.Tweens.MoveY(p.Transform, 3f, 1f);
            g.Frame();
            Assert.Equal(0f, p.Transform.Position.Y);
            Assert.Equal(0, g.Scene.Tweens.RunningCount);
            Assert.Equal(0, p.RunningRoutineCount);
        }
        // Only the height is forced to 0; the hero lies where it died in X and Z.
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
        // A dead hero leaves no tween running after a frame, so the fade has to get on in spite of
        // that. It is partway after one second and complete after a little over two.
        g.Seconds(1f);
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        g.Seconds(1.1f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(g.Hud.retryLevelButton!.ActiveInHierarchy);
        // The rebuild's first tween survives the dead hero's last frame.
        var logo = g.Hud.mainMenuRect!.Transform;
        // Starts a tween within the very click that rebuilds the level, when the old hero may
        // still have a frame to come.
        g.Hud.retryLevelButton.GetComponent<Button>()!.Clicked += () => g.Scene.Tweens.Scale(logo, 1f, 0.5f);
        g.Click(g.Hud.retryLevelButton);
        Assert.Equal(1, g.Scene.Tweens.RunningCount);
        // `p` still refers to the hero that died, whereas `g.Player` below is looked up again and
        // gives the new one.
        Assert.False(p.Object.Exists());
        Assert.True(g.Hud.mainMenuRect!.ActiveSelf);
        Assert.False(g.Game.isGameRunning);
        Assert.False(g.Player.dead);
    }

    [Fact]
    public void RunningOutOfBrushMarksEndsThePathLikeAnEmptyMeter()
    {
        using var g = Running();
        var p = g.Player;
        // Painting costs nothing, so the meter cannot run out and only the supply of marks can end
        // the path.
        g.Hud.paintDecreaseValue = 0f;
        g.PressOnHero();
        int frames = 0;
        // The limit ends the loop if the throw never comes, and the assertion after it then fails.
        while (!p.throwed && frames < 400)
        {
            // The goal hops between 1 and 1.5 ahead and steps sideways from 0 to 1.8, so the
            // finger moves in each frame while staying near the hero.
            g.DragTo(Ahead(1 + (frames % 2) * 0.5f, (frames % 7) * 0.3f));
            frames++;
        }
        Assert.True(p.throwed);
        Assert.Equal(LevelManager.BrushPoolSize, p.positionsList.Count);
        Assert.Equal(LevelManager.BrushPoolSize, p.spline!.PointCount);
        Assert.Equal(LevelManager.BrushPoolSize, p.lineRenderer!.PositionCount);
        // Once thrown, the path is closed: further dragging must not add a mark or ask for one
        // beyond the pool.
        g.DragTo(Ahead(2));
        Assert.Equal(LevelManager.BrushPoolSize, p.positionsList.Count);
    }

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
        // The finger goes down while input is closed and stays down; no second press is made in
        // this test.
        g.PressOnHero();
        g.Frames(3);
        Assert.Null(p.target);
        Assert.Equal(Vector2.Zero, p.firstMousePosition); // the press itself was not remembered

        // Opens whichever gate was shut. The next frame finds a finger held on the hero and must
        // begin the aim from that alone.
        if (runningButWaiting) p.waitInput = false; else g.Game.StartGame();
        g.Frame();
        Assert.NotNull(p.target);
        Assert.Equal(p.slowMotionValue, g.Scene.Time.TimeScale);
        // Still zero: the frame of the press went by while input was closed, so there was no press
        // position to store.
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
        // Set after the aim has begun and before the first painting frame, so that frame meets the
        // changed level.
        g.Hud.paintMeter.Value = fill;
        g.DragTo(Ahead(1));
        g.DragTo(Ahead(2));
        Assert.Equal(marks * 2, p.positionsList.Count);
        if (marks > 0)
        {
            // The starting 0.3 is gone: the first drag sets the meter to full, the cost of no path
            // yet, and the second charges the first drag's five marks.
            Assert.Equal(1f - g.Hud.paintDecreaseValue * marks, meter.FillAmount, 4);
            return;
        }
        // The level 0.001 already counts as empty. The drag neither spends nor refills it, and
        // time runs at full speed although the finger is still down.
        Assert.Equal(fill, meter.FillAmount);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.NotNull(p.target);
        Assert.False(p.throwed);
        // Only a finger that is up refills it.
        g.Input.ReleasePointer();
        g.Frames(2);
        Assert.True(meter.FillAmount > fill);
    }
}
