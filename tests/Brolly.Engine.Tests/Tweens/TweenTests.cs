/*
 * Plays tweens in a scene, frame by frame, and compares where the target stands with values worked
 * out by hand. Each test builds its own scene, starts tweens through scene.Tweens, steps time with
 * Frame or Frames, then reads the target's state and often IsActive, IsComplete or RunningCount.
 * SceneFixture.Frame is 1/60 s, so a 0.5 s tween needs 30 frames and the tests give it some to
 * spare. Several tests lean on one distinction: a tween that is removed, fails or loses its target
 * stops being active without becoming complete.
 */
using System.Collections;
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.Tweens;
using Brolly.Engine.UI;

namespace Brolly.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// A coroutine host, so that the tests can see when code waiting on a tween is let go, and not
    /// just what the tween itself reports.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<string> Resumed = new();
        /// <summary>
        /// Yielding the tween parks the routine until the tween is over, whether it completed or
        /// was removed. The entry holds the name and the frame of waking, such as "a@2", so one
        /// comparison checks who woke, in what order and when.
        /// </summary>
        public IEnumerator WaitFor(Tween t, string name) { yield return t; Resumed.Add($"{name}@{Time.FrameCount}"); }
    }

    static Vector3 V(float x, float y = 0, float z = 0) => new(x, y, z);

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        // With linear easing X would be 4/3 here, against 20/9 with out-quad, so the check to four
        // places tells the two apart.
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        scene.Tweens.Move(o.Transform, V(4), 1f);
        scene.Frame(0.5f);
        scene.Frame(0f); // the tween phase reads game delta; the first frame advanced it by the capped 1/3 s
        // min(0.5, 1/3) = 1/3 of the way in time: out-quad gives t(2 - t) = 5/9 of the distance.
        Assert.Equal(4f * 5f / 9f, o.Transform.Position.X, 4);
    }

    /// <summary>
    /// The objects start at (1, 1, 1), so MoveY giving (1, 7, 1) also shows that X and Z were left
    /// alone.
    /// </summary>
    public static TheoryData<string, Vector3> EndStates => new()
    {
        { "Move", V(3, 4, 5) },
        { "MoveY", V(1, 7, 1) },
        { "LocalMove", V(-1, 2, 3) },   // under a parent at x = 10
        { "Scale", V(2, 2, 2) },
    };

    [Theory, MemberData(nameof(EndStates))]
    public void TweensReachTheirEndState(string kind, Vector3 expected)
    {
        using var scene = SceneFixture.NewScene();
        var parent = scene.CreateObject("parent", V(10));
        var o = scene.CreateObject("o", V(1, 1, 1));
        var t = o.Transform;
        bool completed = false;
        // A kind is matched by name and anything else falls to Scale. A new row in EndStates
        // therefore needs its own arm here, or it would quietly test scaling.
        Tween tween = kind switch
        {
            "Move" => scene.Tweens.Move(t, V(3, 4, 5), 0.5f),
            "MoveY" => scene.Tweens.MoveY(t, 7, 0.5f),
            "LocalMove" => Reparent(t, parent.Transform, () => scene.Tweens.LocalMove(t, V(-1, 2, 3), 0.5f)),
            _ => scene.Tweens.Scale(t, 2f, 0.5f),
        };
        tween.OnComplete(() => completed = true);
        scene.Frames(40);
        // LocalMove is read back in local space: under the parent at x = 10 the same end point has
        // a world X of 9, which would not match the row. Scale has its own property, and the other
        // kinds are compared in world space.
        var actual = kind switch { "LocalMove" => t.LocalPosition, "Scale" => t.LocalScale, _ => t.Position };
        // Exact equality, with no tolerance: the last step has to land on the target value itself
        // and not on a rounded sum of steps.
        Assert.Equal(expected, actual);
        Assert.True(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    /// <summary>
    /// The tween comes as a function because arguments are evaluated before the call. Passed as a
    /// finished Tween it would have been started while the object still had no parent; this way
    /// SetParent runs first and the tween reads its start under the new parent.
    /// </summary>
    static Tween Reparent(Transform t, Transform parent, Func<Tween> make) { t.SetParent(parent, false); return make(); }

    public static TheoryData<Ease, float, float, float> Eases => new()
    {
        // ease, share of the way at a quarter, half and three quarters of the time
        { Ease.Linear, 0.25f, 0.5f, 0.75f },
        { Ease.InQuad, 0.0625f, 0.25f, 0.5625f },
        { Ease.OutQuad, 0.4375f, 0.75f, 0.9375f },
        { Ease.InOutQuad, 0.125f, 0.5f, 0.875f },
        { Ease.OutCubic, 0.578125f, 0.875f, 0.984375f },
        { Ease.InOutSine, 0.1464466f, 0.5f, 0.8535534f },
        { Ease.OutBack, 0.8174f, 1.0876f, 1.0641f }, // past the end and back
    };

    /// <summary>
    /// A 0.4 s tween is stepped four times by 0.1 s, which stays under the 1/3 s cap on a frame, so
    /// the samples fall at a quarter, half, three quarters and the end. For example out-quad at a
    /// quarter is 0.25 × (2 - 0.25) = 0.4375.
    /// </summary>
    [Theory, MemberData(nameof(Eases))]
    public void EachEaseCoversItsShareOfTheWayInTime(Ease ease, float quarter, float half, float threeQuarters)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        var t = scene.Tweens.Move(o.Transform, V(10), 0.4f).SetEase(ease);
        var shares = new List<float>();
        // The way is 10 units long, so X / 10 is the share covered. OutBack makes it go above 1 in
        // the middle samples.
        for (int i = 0; i < 4; i++) { scene.Frame(0.1f); shares.Add(o.Transform.Position.X / 10f); }
        Assert.Equal(quarter, shares[0], 3);
        Assert.Equal(half, shares[1], 3);
        Assert.Equal(threeQuarters, shares[2], 3);
        // The end is compared exactly, even for OutBack, which comes back to it from beyond.
        Assert.Equal(1f, shares[3]);
        Assert.True(t.IsComplete);
    }

    [Theory]
    [InlineData(Axis.X)]
    [InlineData(Axis.Y)]
    [InlineData(Axis.Z)]
    public void AnAxisMoveChangesOnlyThatAxisOfTheWorldPosition(Axis axis)
    {
        using var scene = SceneFixture.NewScene();
        var parent = scene.CreateObject("parent", V(10, 20, 30));
        var o = scene.CreateObject("o", parent.Transform);
        // The world position is set after parenting, so the local one is (1, 2, 3). A move that
        // mixed up the two spaces would end at the parent's coordinate on that axis, 10, 20 or 30,
        // instead of at 0.
        o.Transform.Position = V(11, 22, 33);
        var t = scene.Tweens.MoveAxis(o.Transform, axis, 0f, 0.2f).SetEase(Ease.Linear);
        scene.Frame(0.1f);
        var half = o.Transform.Position;
        // Half way to 0 on the chosen axis halves that coordinate: 11 gives 5.5, 22 gives 11 and
        // 33 gives 16.5. The other two keep their values.
        var expectedHalf = axis switch { Axis.X => V(5.5f, 22, 33), Axis.Y => V(11, 11, 33), _ => V(11, 22, 16.5f) };
        Assert.True(Vector3.Distance(expectedHalf, half) < 1e-4f, $"{half}");
        scene.Frames(20);
        var end = axis switch { Axis.X => V(0, 22, 33), Axis.Y => V(11, 0, 33), _ => V(11, 22, 0) };
        Assert.True(Vector3.Distance(end, o.Transform.Position) < 1e-4f);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// The start is world x = 12 under a parent at 10. Half way to (0, 0, 4) is (6, 0, 2) in world
    /// space, and at the end the local position has to make up for the parent: 0 - 10 = -10.
    /// </summary>
    [Fact]
    public void AWorldMoveUnderAMovedParentEndsAtTheWorldPoint()
    {
        using var scene = SceneFixture.NewScene();
        var parent = scene.CreateObject("parent", V(10));
        var o = scene.CreateObject("o", parent.Transform);
        o.Transform.Position = V(12);
        scene.Tweens.Move(o.Transform, V(0, 0, 4), 0.5f).SetEase(Ease.Linear);
        scene.Frame(0.25f);
        Assert.True(Vector3.Distance(V(6, 0, 2), o.Transform.Position) < 1e-4f, $"{o.Transform.Position}");
        scene.Frames(40);
        Assert.Equal(V(0, 0, 4), o.Transform.Position);
        Assert.Equal(V(-10, 0, 4), o.Transform.LocalPosition);
    }

    [Fact]
    public void ASnappingMoveStepsFromWholeUnitToWholeUnit()
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        var axis = scene.CreateObject("a");
        // Ten units in 60 frames is 1/6 of a unit a frame, slow enough that no whole unit is
        // jumped over. A shorter duration could skip some and break the count of distinct values
        // below.
        scene.Tweens.Move(o.Transform, V(10, 5, 0), 1f).SetEase(Ease.Linear).SetSnapping(true);
        scene.Tweens.MoveAxis(axis.Transform, Axis.Y, 7f, 1f).SetEase(Ease.Linear).SetSnapping(true);
        var seen = new HashSet<float>();
        for (int i = 0; i < 70; i++)
        {
            // Rounding a value that is already whole gives it back unchanged, so these comparisons
            // hold in every frame just if the written position has no fraction. Y has another
            // distance, 5, and the single-axis tween is checked beside the full move.
            scene.Frame(SceneFixture.Frame);
            var p = o.Transform.Position;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.Equal(MathF.Round(axis.Transform.Position.Y), axis.Transform.Position.Y);
            seen.Add(p.X);
        }
        Assert.Equal(11, seen.Count); // every whole unit from 0 to 10 on the way
        Assert.Equal(V(10, 5, 0), o.Transform.Position);
    }

    /// <summary>
    /// Zero, negative and NaN lengths are all stored as 0. NaN needs care because comparisons with
    /// it are false, so a plain "less than zero" test would let it through. The tween still waits
    /// for a frame before it writes its end value.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void ATweenOfNoLengthEndsOnTheNextFrame(float duration)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        var t = scene.Tweens.Scale(o.Transform, 3f, duration);
        Assert.Equal(0f, t.Duration);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(V(3, 3, 3), o.Transform.LocalScale);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void AFadeAndAFloatPassThroughTheirMiddle()
    {
        using var scene = SceneFixture.NewScene();
        // The group is not given an opacity first: the 0.5 expected at half time rests on a new
        // group starting at 1.
        var g = scene.CreateObject("panel").AddComponent<CanvasGroup>();
        float value = 0;
        scene.Tweens.Fade(g, 0f, 0.2f).SetEase(Ease.Linear);
        // Float has no property of its own to write to. It hands each value to the callback, and
        // the object passed with it is what ties the tween to a lifetime. Half way from 4 to 8 is
        // 6.
        scene.Tweens.Float(g.Object, 4f, 8f, 0.2f, v => value = v).SetEase(Ease.Linear);
        scene.Frame(0.1f);
        Assert.Equal(0.5f, g.Alpha, 4);
        Assert.Equal(6f, value, 4);
        scene.Frame(0.1f);
        Assert.Equal(0f, g.Alpha);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void RemovingTheTweensOfOneObjectOrOneTweenLeavesTheOthersRunning()
    {
        using var scene = SceneFixture.NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var ta1 = scene.Tweens.Move(a.Transform, V(1), 1f);
        var ta2 = scene.Tweens.Scale(a.Transform, 2f, 1f);
        var tb1 = scene.Tweens.Move(b.Transform, V(1), 1f);
        var tb2 = scene.Tweens.Scale(b.Transform, 2f, 1f);
        Assert.Equal(4, scene.Tweens.RunningCount);
        // Removing by object takes both of a's tweens, 4 down to 2; removing tb2 by itself then
        // leaves just tb1.
        scene.Tweens.RemoveFor(a);
        Assert.Equal(2, scene.Tweens.RunningCount);
        Assert.False(ta1.IsActive || ta2.IsActive);
        scene.Tweens.Remove(tb2);
        Assert.Equal(1, scene.Tweens.RunningCount);
        // 70 frames outlast the 1 s duration, so a removed tween that was still being advanced
        // would have moved or completed by now.
        scene.Frames(70);
        Assert.True(tb1.IsComplete);
        Assert.False(ta1.IsComplete || ta2.IsComplete || tb2.IsComplete);
        // No frame ran before the removal, so a has to stand exactly at its start.
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(V(1), b.Transform.Position);
    }

    [Fact]
    public void FadeReachesItsOpacity()
    {
        using var scene = SceneFixture.NewScene();
        var g = scene.CreateObject("panel").AddComponent<CanvasGroup>();
        scene.Tweens.Fade(g, 0f, 0.3f);
        scene.Frames(30);
        Assert.Equal(0f, g.Alpha);
    }

    [Fact]
    public void CompleteAllJumpsToTheEndAndWakesTheWaitersInTheSameFrame()
    {
        using var scene = SceneFixture.NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var w = scene.CreateObject("w").AddComponent<Waiter>();
        int completions = 0;
        // Ten seconds is far longer than the two frames played, so reaching the end can come just
        // from CompleteAll.
        var ta = scene.Tweens.Move(a.Transform, V(5), 10f).OnComplete(() => completions++);
        var tb = scene.Tweens.Scale(b.Transform, 3f, 10f).OnComplete(() => completions++);
        w.StartRoutine(w.WaitFor(ta, "a"));
        w.StartRoutine(w.WaitFor(tb, "b"));
        // One frame lets both routines get to their yield and wait. The completion in the next
        // frame then has someone to wake.
        scene.Frame(SceneFixture.Frame);

        var probe = scene.AddProbe("p");
        // The hook runs in the Update phase, which comes before routines are resumed. That order
        // is why both waiters are expected in frame 2, the same frame in which CompleteAll was
        // called.
        scene.Journal().Hooks["p.Update"] = _ => scene.Tweens.CompleteAll();
        scene.Frame(SceneFixture.Frame); // Start + Update of p: CompleteAll before the routine phase

        Assert.Equal(V(5), a.Transform.Position);
        Assert.Equal(V(3, 3, 3), b.Transform.LocalScale);
        Assert.Equal(2, completions);
        Assert.Equal(["a@2", "b@2"], w.Resumed);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    [Fact]
    public void RemoveAllLeavesThingsWhereTheyStandAndWakesTheWaiters()
    {
        using var scene = SceneFixture.NewScene();
        var a = scene.CreateObject("a");
        var w = scene.CreateObject("w").AddComponent<Waiter>();
        bool completed = false;
        var ta = scene.Tweens.Move(a.Transform, V(10), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        w.StartRoutine(w.WaitFor(ta, "a"));
        scene.Frames(30); // half way
        var mid = a.Transform.Position;
        // This call is made between frames, so the waiter cannot wake before the next one: frame
        // 31 after the 30 already played. It wakes although OnComplete is not called, since a
        // removed tween must not leave a routine waiting for good.
        scene.Tweens.RemoveAll();
        scene.Frames(60);
        Assert.Equal(mid, a.Transform.Position);
        Assert.InRange(mid.X, 4.9f, 5.1f);
        Assert.False(completed);
        Assert.Equal(["a@31"], w.Resumed);
    }

    [Fact]
    public void CallbacksMayRemoveOrCompleteEverythingWhileTweensAdvance()
    {
        using var scene = SceneFixture.NewScene();
        var objects = Enumerable.Range(0, 5).Select(i => scene.CreateObject($"o{i}")).ToList();
        // 0.01 s is less than one frame of about 0.0167 s, so this tween ends in the very first
        // frame and its callback changes the set of tweens while they are being advanced.
        scene.Tweens.Move(objects[0].Transform, V(1), 0.01f).OnComplete(() => scene.Tweens.RemoveAll());
        for (int i = 1; i < 5; i++) scene.Tweens.Move(objects[i].Transform, V(1), 1f);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(0, scene.Tweens.RunningCount);

        // The second round has the callback complete everything, including the tween whose
        // completion is under way. The long tween must still land on its end value and the running
        // count must come down to 0.
        scene.Tweens.Move(objects[0].Transform, V(2), 0.01f).OnComplete(() => scene.Tweens.CompleteAll());
        scene.Tweens.Move(objects[1].Transform, V(2), 1f);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(V(2), objects[1].Transform.Position);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    [Fact]
    public void TweensRemovedByAnotherTweensCallbackStopAndTheRestStillAdvanceThatFrame()
    {
        using var scene = SceneFixture.NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var c = scene.CreateObject("c");
        // The first tween ends and calls back before b's tween gets its turn, which is why b is
        // expected at exactly zero and not one step along.
        scene.Tweens.Move(a.Transform, V(1), 0.01f).OnComplete(() => scene.Tweens.RemoveFor(b));
        scene.Tweens.Move(b.Transform, V(1), 1f).SetEase(Ease.Linear);
        var tc = scene.Tweens.Move(c.Transform, V(1), 1f).SetEase(Ease.Linear);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        // c's tween comes after the removed one. Its Elapsed shows that it was neither skipped in
        // that frame, one frame's time, nor advanced twice: after ten more it stands at 11 frames'
        // time.
        Assert.Equal(SceneFixture.Frame, tc.Elapsed, 5);
        scene.Frames(10);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        Assert.Equal(11 * SceneFixture.Frame, tc.Elapsed, 4);
    }

    [Fact]
    public void ATweenWhoseSetterFailsEndsAndIsReportedOnce()
    {
        using var scene = SceneFixture.NewScene();
        // With this flag on, the exception is logged rather than thrown out of Frame.
        scene.CatchBehaviourErrors = true;
        var o = scene.CreateObject("o");
        var t = scene.Tweens.Float(o, 0f, 1f, 1f, _ => throw new InvalidOperationException("no such dial"));
        // The setter throws whenever it is called, so over 30 frames a tween that kept running
        // would fill the log. Exactly one entry shows that it was ended at the first failure, and
        // IsComplete stays false.
        scene.Frames(30);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(1, scene.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("no such dial")));
    }

    [Fact]
    public void FailingCallbackEndsOnlyItsTweenWhenErrorsAreCaught()
    {
        using var scene = SceneFixture.NewScene();
        scene.CatchBehaviourErrors = true;
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        scene.Tweens.Move(a.Transform, V(1), 0.01f).OnComplete(() => throw new InvalidOperationException("boom"));
        scene.Tweens.Move(b.Transform, V(1), 0.5f);
        // b needs 30 frames and gets 60, so it has to arrive in spite of the exception from a's
        // callback in the first frame.
        scene.Frames(60);
        Assert.Equal(V(1), b.Transform.Position);
        Assert.True(scene.Log.Contains("failed"));
    }

    [Theory]
    [InlineData(350f, 10f)]  // forward through 0°
    [InlineData(10f, 350f)]  // back through 0°
    [InlineData(90f, 300f)]  // 150° back, not 210° forward
    public void LocalRotateTakesTheShorterWay(float from, float to)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        o.Transform.LocalEulerAngles = V(0, from, 0);
        scene.Tweens.LocalRotate(o.Transform, V(0, to, 0), 1f).SetEase(Ease.Linear);
        // Adding 540 keeps the remainder positive, and taking 180 off again brings the turn into
        // -180..180. From 350 to 10: 200 - 180 = 20. From 10 to 350: 880 % 360 = 160, less 180 is
        // -20, so 20. From 90 to 300: 750 % 360 = 30, less 180 is -150, so 150.
        float shortest = MathF.Abs(((to - from + 540f) % 360f) - 180f); // 0..180
        float start = EulerMath.AngleBetween(o.Transform.LocalRotation, EulerMath.FromEuler(0, to, 0));
        // Checks the arithmetic above against the engine's own measure of the angle before relying
        // on it frame by frame.
        Assert.Equal(shortest, start, 2);
        float last = start;
        for (int i = 0; i < 60; i++)
        {
            scene.Frame(SceneFixture.Frame);
            float left = EulerMath.AngleBetween(o.Transform.LocalRotation, EulerMath.FromEuler(0, to, 0));
            // The angle left may not grow from one frame to the next beyond rounding. Starting off
            // the long way round would make it grow at once.
            Assert.True(left <= last + 1e-3f, $"frame {i}: {left}° left after {last}°");
            // Linear: the angle left shrinks evenly; it never swings the long way round.
            Assert.InRange(left, shortest * (1 - (i + 1) / 60f) - 0.6f, shortest * (1 - (i + 1) / 60f) + 0.6f);
            last = left;
        }
        Assert.Equal(to % 360f, o.Transform.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ShakeReturnsToItsStart(bool fadeOut, bool completeEarly)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o", V(1, 2, 3));
        var tween = scene.Tweens.ShakePosition(o.Transform, 0.5f, 0.5f, fadeOut: fadeOut);
        float maxOffset = 0;
        // Ten frames are a third of the 0.5 s shake, so it is still running when completeEarly
        // cuts it short.
        for (int i = 0; i < 10; i++)
        {
            scene.Frame(SceneFixture.Frame);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(o.Transform.Position, V(1, 2, 3)));
        }
        Assert.True(maxOffset > 0.05f, "it shook");
        // The bound is for an offset of up to the strength on each of three axes: the longest such
        // vector is 0.5 × √3, about 0.866.
        Assert.True(maxOffset <= 0.5f * MathF.Sqrt(3) + 1e-4f, "within its strength");
        if (completeEarly) scene.Tweens.CompleteAll();
        scene.Frames(40);
        Assert.False(tween.IsActive);
        // The start has to come back exactly, both when the shake runs out and when CompleteAll
        // ends it. Any remainder would add up over repeated shakes.
        Assert.Equal(V(1, 2, 3), o.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShakeStaysWithinItsStrengthKeepsMovingAndFadesIfAsked(bool fadeOut)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("camera", V(1, 2, 3));
        scene.Tweens.ShakePosition(o.Transform, 1f, 0.5f, 10, 90f, false, fadeOut);
        var offsets = new List<float>();
        for (int i = 0; i < 60; i++) { scene.Frame(SceneFixture.Frame); offsets.Add(Vector3.Distance(o.Transform.Position, V(1, 2, 3))); }
        // With these arguments the length of the offset itself stays within the strength, a
        // tighter bound than the per-axis one in the test above.
        Assert.All(offsets, d => Assert.InRange(d, 0f, 0.5f + 1e-4f));
        // The largest offset in a stretch is taken because single samples may pass near zero. The
        // late stretch is frames 46 to 59; the sixtieth is left out since the shake ends there and
        // the object is back at its start.
        float early = offsets.Take(20).Max(), late = offsets.Skip(45).Take(14).Max();
        Assert.True(early > 0.2f, $"the shake hardly moved ({early})");
        if (fadeOut) Assert.True(late < early * 0.5f, $"no fade: {early} then {late}");
        else Assert.True(late > 0.2f, $"faded without being asked: {late}");
        scene.Frames(5);
        Assert.Equal(V(1, 2, 3), o.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TweenWhoseTargetIsDestroyedEndsSilently(bool immediate)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        var w = scene.CreateObject("w").AddComponent<Waiter>();
        bool completed = false;
        var t = scene.Tweens.Move(o.Transform, V(5), 1f).OnComplete(() => completed = true);
        w.StartRoutine(w.WaitFor(t, "t"));
        scene.Frames(10);
        // The tween is 10 frames into 60, so it is cut off well before its end.
        if (immediate) scene.DestroyImmediate(o); else scene.Destroy(o);
        scene.Frames(5);
        // CompleteAll must not revive a tween whose target is gone: the completion flag is still
        // false afterwards. The waiter lives on another object and is woken exactly once.
        scene.Tweens.CompleteAll();
        scene.Frames(100);
        Assert.False(completed);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Single(w.Resumed);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    public enum Gone { Destroyed, DestroyedImmediately }

    [Theory]
    [InlineData(Gone.Destroyed)]
    [InlineData(Gone.DestroyedImmediately)]
    public void ATweenOnADestroyedObjectStopsWhereItIsAndNeverCompletes(Gone how)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        int completions = 0;
        var t = scene.Tweens.Move(o.Transform, V(5), 0.5f).OnComplete(() => completions++);
        // A Float writes to no transform, so it shows that the object alone, not the thing being
        // changed, ends a tween.
        var fade = scene.Tweens.Float(o, 0f, 1f, 0.5f, _ => { }).OnComplete(() => completions++);
        scene.Frames(6);
        if (how == Gone.DestroyedImmediately) scene.DestroyImmediate(o); else scene.Destroy(o);
        scene.Frame(SceneFixture.Frame);
        // Read after one further frame, so that both ways of destroying have taken hold; the range
        // then shows the move was stopped on its way, neither at the start nor at the end.
        var stopped = o.Transform.Position;
        Assert.InRange(stopped.X, 0.1f, 4.9f);
        scene.Frames(60); // well past the end, with no CompleteAll to help
        Assert.Equal(0, completions);
        Assert.Equal(stopped, o.Transform.Position);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.False(fade.IsComplete);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    [Fact]
    public void TweensFollowGameTime()
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        scene.Time.TimeScale = 0.2f;
        var t = scene.Tweens.Move(o.Transform, V(1), 1f);
        scene.Frames(240); // four real seconds = 0.8 game seconds
        Assert.True(t.IsActive);
        // 301 frames at a fifth of the speed come to about 1.003 game seconds, just past the
        // duration. Had the tween followed real time, it would have ended after 60.
        scene.Frames(61);
        Assert.False(t.IsActive);
    }
}
