/*
 * Checks that a spline passes through its points and that a follower rides it at an even pace.
 * NewScene makes the scene, Painted turns bare positions into points, and Rig joins a spline and a
 * follower. The test then steps the scene, directly or through a HeadlessHost, and reads the
 * follower's progress and transform. Tests of the curve alone skip the follower and sample the
 * spline by fraction, 0 at the start and 1 at the end. After a follower setting changes, a frame
 * has to run before its transform is checked.
 */
using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.TestKit;

namespace Brolly.Engine.Tests;

public class SplineTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Catching of behaviour errors is switched off so that an exception thrown inside a follower
    /// fails the test instead of passing unnoticed.
    /// </summary>
    static Scene NewScene()
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        return scene;
    }

    /// <summary>Points the way the painted path makes them: both tangents on the position, size 1 (the newest 0).</summary>
    static SplinePoint[] Painted(params Vector3[] positions)
    {
        // An empty list gives an empty array, and a single position gives one point of size 0,
        // because the first point is then also the newest.
        var points = new SplinePoint[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = new SplinePoint();
            p.SetPosition(positions[i]);
            p.Size = i == positions.Length - 1 ? 0 : 1;
            points[i] = p;
        }
        return points;
    }

    /// <summary>
    /// Following is switched on last, once the spline has its points and the follower has its
    /// spline and speed. The follower moves only when the caller runs frames.
    /// </summary>
    static (Spline spline, SplineFollower follower) Rig(Scene scene, SplinePoint[] points, float speed)
    {
        var spline = scene.CreateObject("path").AddComponent<Spline>();
        spline.SetPoints(points);
        var follower = scene.CreateObject("rider").AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.Speed = speed;
        follower.Follow = true;
        return (spline, follower);
    }

    [Fact]
    public void FollowerCoversTenUnitsAtSpeedFiveInTwoSecondsAndStaysAtTheEnd()
    {
        using var scene = NewScene();
        var (spline, follower) = Rig(scene, Painted(new(0, 0, 0), new(0, 0, 4), new(0, 0, 10)), speed: 5);
        Assert.Equal(10, spline.Length, 4);
        var host = new HeadlessHost(scene, Frame);

        // Sixty frames make one second: 5 of the 10 units, so progress 0.5 and Z 5.
        host.Run(60);
        Assert.Equal(0.5, follower.Progress, 3);
        Assert.Equal(5f, follower.Transform.Position.Z, 2);

        // After 119 frames about 9.92 units are covered, so progress must still be below 1. Frame
        // 120 has to land on exactly 1.0, although 1/60 is rounded in single precision.
        host.Run(59);
        Assert.True(follower.Progress < 1, $"progress {follower.Progress} after 119 frames");
        host.Run(1);
        Assert.Equal(1.0, follower.Progress);

        host.Run(30);   // still following: progress holds at the end, and so does the object
        Assert.True(follower.Follow);
        Assert.Equal(1.0, follower.Progress);
        Assert.Equal(new Vector3(0, 0, 10), follower.Transform.Position);
    }

    /// <summary>
    /// Sideways is the cross product of up and heading: Y × Z is +X, while Y × X is -Z. That is why
    /// an offset of 2 on a path along +X ends at (5, 0, -2), 5 being half of the 10 units.
    /// </summary>
    public static TheoryData<Vector3, Vector2, Vector3> Offsets => new()
    {
        // heading, offset (sideways, up), expected place at the middle of a 10-unit straight path from the origin
        { Vector3.UnitZ, new Vector2(2, 0), new Vector3(2, 0, 5) },
        { Vector3.UnitZ, new Vector2(-1.5f, 0), new Vector3(-1.5f, 0, 5) },
        { Vector3.UnitX, new Vector2(2, 0), new Vector3(5, 0, -2) },     // facing +x, right is -z
        { -Vector3.UnitZ, new Vector2(1, 0), new Vector3(-1, 0, -5) },
        { Vector3.UnitZ, new Vector2(0, 1.5f), new Vector3(0, 1.5f, 5) },
        { Vector3.UnitX, new Vector2(3, -0.5f), new Vector3(5, -0.5f, -3) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void OffsetPlacesTheObjectInTheSplineFrameAndItFacesTheWayItTravels(Vector3 heading, Vector2 offset, Vector3 expected)
    {
        using var scene = NewScene();
        // Speed 0 keeps the follower at the 0.5 set below, so the single frame only places and
        // turns it.
        var (_, follower) = Rig(scene, Painted(Vector3.Zero, heading * 10), speed: 0);
        follower.Progress = 0.5;
        follower.Offset = offset;
        scene.Frame(Frame);

        AssertNear(expected, follower.Transform.Position, 1e-4f);
        AssertNear(heading, follower.Transform.Forward, 1e-4f);
        AssertNear(Vector3.UnitY, follower.Transform.Up, 1e-4f);
    }

    [Fact]
    public void FollowingOffLeavesTheObjectAloneAndANewSplineKeepsTheProgress()
    {
        using var scene = NewScene();
        var (_, follower) = Rig(scene, Painted(Vector3.Zero, new(0, 0, 10)), speed: 5);
        // Following goes off before any frame has run, so neither the hand-set position nor the
        // progress of 0 may change in the 30 frames.
        follower.Follow = false;
        follower.Transform.Position = new Vector3(7, 7, 7);
        new HeadlessHost(scene, Frame).Run(30);
        Assert.Equal(new Vector3(7, 7, 7), follower.Transform.Position);
        Assert.Equal(0, follower.Progress);

        follower.Follow = true;
        new HeadlessHost(scene, Frame).Run(60);   // half way
        var other = scene.CreateObject("other path").AddComponent<Spline>();
        other.SetPoints(Painted(new(10, 0, 0), new(30, 0, 0)));
        follower.Spline = other;
        Assert.Equal(0.5, follower.Progress, 3);
        scene.Frame(Frame);
        // The new path runs from X 10 to X 30, so half way is X 20. One more frame at speed 5 adds
        // 5/60, about 0.083, giving 20.083.
        Assert.InRange(follower.Transform.Position.X, 20f, 20.1f);   // carried on from the same fraction of the new path
    }

    /// <summary>
    /// Each row can break a careless division or normalisation: no points, no length, neighbours at
    /// zero distance, a direction that reverses, or a heading parallel to the up axis, where the
    /// sideways cross product is zero.
    /// </summary>
    public static TheoryData<string, Vector3[]> Degenerate => new()
    {
        { "empty", Array.Empty<Vector3>() },
        { "one point", new[] { new Vector3(1, 2, 3) } },
        { "two equal points", new[] { new Vector3(1, 0, 1), new Vector3(1, 0, 1) } },
        { "all equal", new[] { new Vector3(2, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, 2) } },
        { "repeats inside", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 1), new Vector3(0, 0, 1), new Vector3(1, 0, 2) } },
        { "repeat at the end", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(0, 0, 3) } },
        { "hairpin", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 0) } },
        { "straight up", new[] { new Vector3(0, 0, 0), new Vector3(0, 5, 0) } },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void DegenerateSplinesGiveNoNaN(string name, Vector3[] positions)
    {
        using var scene = NewScene();
        var (spline, follower) = Rig(scene, Painted(positions), speed: 4);
        follower.Offset = new Vector2(1, 0.5f);
        var start = follower.Transform.Position;

        Assert.True(double.IsFinite(spline.Length) && spline.Length >= 0, name);
        // Samples 41 places, both ends included. Direction and normal must have length 1 even
        // where the curve has no length to derive them from.
        for (int i = 0; i <= 40; i++)
        {
            var s = spline.Evaluate(i / 40.0);
            AssertFinite(s.Position, name);
            Assert.Equal(1f, s.Direction.Length(), 3);
            Assert.Equal(1f, s.Normal.Length(), 3);
            Assert.True(float.IsFinite(s.Size), name);
        }
        // A NaN fraction must still give a usable position, since one NaN in a transform spreads
        // to whatever is computed from it.
        AssertFinite(spline.EvaluatePosition(double.NaN), name);
        Assert.True(double.IsFinite(spline.Project(new Vector3(5, 5, 5))), name);

        // At speed 4, 120 frames are 8 units, enough to carry the follower through the hairpin's
        // turn at Z 5 and to the end of the shorter paths.
        new HeadlessHost(scene, Frame).Run(120);
        AssertFinite(follower.Transform.Position, name);
        var q = follower.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), name);
        Assert.False(double.IsNaN(follower.Progress), name);

        if (positions.Length == 0) Assert.Equal(start, follower.Transform.Position);   // nothing to follow: not moved
        // The tolerance is 0: with one point, any fraction has to give that point itself, without
        // rounding.
        if (positions.Length == 1) AssertNear(positions[0], spline.Evaluate(0.7).Position, 0);
        if (positions.Length > 0 && spline.Length == 0) Assert.Equal(1.0, follower.Progress);   // nowhere to go: at the end
    }

    /// <summary>
    /// The poses get harder row by row: moved only, then turned about Y, then turned about three
    /// axes with uneven scale. The parent adds its own move and 15 degree turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(5, 1, -3), Vector3.Zero, Vector3.One },
        { new Vector3(-2, 0, 7), new Vector3(0, 37, 0), Vector3.One },
        { new Vector3(0.1f, -4, 9), new Vector3(20, 110, -15), new Vector3(2, 0.5f, 3) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void PointsWrittenInWorldSpaceReadBackExactlyWhereverTheObjectIs(Vector3 position, Vector3 euler, Vector3 scale)
    {
        using var scene = NewScene();
        var parent = scene.CreateObject("holder", new Vector3(1, 2, 3));
        parent.Transform.EulerAngles = new Vector3(0, 15, 0);
        var spline = scene.CreateObject("path", parent.Transform).AddComponent<Spline>();
        spline.Transform.Position = position;
        spline.Transform.EulerAngles = euler;
        spline.Transform.LocalScale = scale;

        // The middle point gets tangents that differ from its position and from each other, so a
        // mix-up of the three values would show.
        var written = Painted(new(0.3f, 0, 0.7f), new(1.9f, 0, 2.2f), new(-3.3f, 0, 5.1f));
        written[1].Tangent = new Vector3(1, 0, 1.5f);
        written[1].Tangent2 = new Vector3(2.5f, 0, 3f);
        // Rebuild the path the way the painter does: read every point back, append one, write all.
        spline.SetPoints(written);
        var grown = new SplinePoint[spline.PointCount + 1];
        // Sizes are raised to 1 because the last point written had size 0 and is no longer the
        // newest. Positions and tangents go back just as they were read.
        for (int i = 0; i < spline.PointCount; i++) { grown[i] = spline.GetPoint(i); grown[i].Size = 1; }
        grown[^1] = Painted(new Vector3(4, 0, 4))[0];
        spline.SetPoints(grown);

        Assert.Equal(4, spline.PointCount);
        for (int i = 0; i < 3; i++)
        {
            // Equality is exact on purpose. The painter repeats this read and write for each new
            // mark, so even a tiny rounding error through the object's transform would build up
            // and make old points drift.
            Assert.Equal(written[i].Position, spline.GetPoint(i).Position);
            Assert.Equal(written[i].Tangent, spline.GetPoint(i).Tangent);
            Assert.Equal(written[i].Tangent2, spline.GetPoint(i).Tangent2);
        }
        Assert.Equal(new Vector3(4, 0, 4), spline.GetPoint(3).Position);
        AssertNear(written[0].Position, spline.Evaluate(0).Position, 1e-4f);
        AssertNear(new Vector3(4, 0, 4), spline.Evaluate(1).Position, 1e-4f);

        // Moving the object afterwards carries the curve along.
        parent.Transform.Position += new Vector3(10, 0, 0);
        // A tolerance is needed here because the positions now have to be worked out from the
        // moved parent.
        AssertNear(written[0].Position + new Vector3(10, 0, 0), spline.GetPoint(0).Position, 1e-3f);
        AssertNear(new Vector3(14, 0, 4), spline.Evaluate(1).Position, 1e-3f);
    }

    [Fact]
    public void PaintedPathIsSmoothThroughItsPointsAndTravelledAtEvenPace()
    {
        // Marks laid like a dragging finger: bunched in fives, unevenly spaced, turning.
        var marks = new List<Vector3>();
        var tip = Vector3.Zero;
        for (int frame = 0; frame < 12; frame++)
        {
            float a = frame * 0.5f;
            var finger = new Vector3(MathF.Sin(a) * 6, 0, frame * 1.5f);
            // The tip closes 5, 10 or 15 percent of the gap to the finger in each of five steps,
            // so marks crowd together as it catches up. In frame 0 finger and tip are both at the
            // origin, which makes the first five of the 60 marks coincide.
            for (int k = 0; k < 5; k++) { tip += (finger - tip) * 0.05f * (1 + frame % 3); marks.Add(tip); }
        }
        using var scene = NewScene();
        var spline = scene.CreateObject("path").AddComponent<Spline>();
        spline.SetPoints(Painted(marks.ToArray()));

        // Through every point.
        foreach (var m in marks)
            Assert.True(Vector3.Distance(spline.EvaluatePosition(spline.Project(m)), m) < 1e-3f, $"curve misses {m}");

        const int n = 2000;
        // With even pace, each of the 2000 equal fractions covers len / n of distance, and the
        // loop compares every gap with that.
        double len = spline.Length;
        float worstTurn = 0, worstPace = 0;
        var prev = spline.Evaluate(0);
        for (int i = 1; i <= n; i++)
        {
            var s = spline.Evaluate(i / (double)n);
            // Rounding can push the dot product of two unit vectors just above 1, where Acos
            // returns NaN, so it is clamped first.
            float cos = Math.Clamp(Vector3.Dot(prev.Direction, s.Direction), -1f, 1f);
            worstTurn = MathF.Max(worstTurn, MathF.Acos(cos) * 180f / MathF.PI);
            worstPace = MathF.Max(worstPace, MathF.Abs(Vector3.Distance(prev.Position, s.Position) / (float)(len / n) - 1f));
            prev = s;
        }
        Assert.True(worstTurn < 6f, $"direction jumps by {worstTurn:0.0}° between neighbouring samples");
        Assert.True(worstPace < 0.05f, $"pace off by {worstPace:P1}");
    }

    static void AssertFinite(Vector3 v, string what) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{what}: {v}");

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void APathGrownAPointAtATimeIsTheCurveSetAllAtOnceAndAllocatesNothingOnceReserved()
    {
        using var scene = NewScene();
        // Both paths need the same pose, because local points are compared as well as world ones.
        Spline NewPath(string name)
        {
            var obj = scene.CreateObject(name, new Vector3(1, 0, 2));
            obj.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            return obj.AddComponent<Spline>();
        }
        var set = NewPath("Whole");
        var at = new Vector3[300];
        for (int i = 0; i < at.Length; i++) at[i] = new Vector3(MathF.Sin(i * 0.1f) * 3, 0, i * 0.2f);
        var marks = new SplinePoint[at.Length];
        for (int i = 0; i < at.Length; i++) marks[i] = Painted(at[i])[0];

        // Does what may allocate before counting starts: it reserves room for all 300 points, adds
        // the first and reads the length once so that the arc-length table exists.
        Spline Reserved(Spline path)
        {
            path.Reserve(at.Length);
            path.AppendPoint(marks[0]);
            _ = path.Length;
            return path;
        }
        long Grown(Spline path) => Allocation.Of(() =>
        {
            for (int i = 1; i < at.Length; i++)
            {
                // Marks arrive with size 0, so the previous one is set to 1 before the next is
                // added. The grown path then ends with the sizes Painted gives a whole array: 1
                // everywhere, 0 on the last.
                path.SetPointSize(i - 1, 1f);
                path.AppendPoint(marks[i]);
                _ = path.Length; // the arc-length table is laid again after every mark, in place
            }
        });
        // one path grown first, so what is counted is the growing itself, not code running for the first time
        Grown(Reserved(NewPath("Warm")));
        Spline grown = null!;
        // Each call builds and reserves a new path outside the measured part and stores it in
        // grown, so the comparisons below use the path from the last call.
        Assert.Equal(0, Allocation.Fewest(3, () => Grown(Reserved(grown = NewPath("Path")))));

        set.SetPoints(Painted(at));
        Assert.Equal(set.PointCount, grown.PointCount);
        for (int i = 0; i < at.Length; i++)
        {
            Assert.Equal(set.GetPoint(i).Position, grown.GetPoint(i).Position);
            Assert.Equal(set.GetPoint(i).Size, grown.GetPoint(i).Size);
            Assert.Equal(set.GetLocalPoint(i).Position, grown.GetLocalPoint(i).Position);
        }
        // Lengths and positions must match exactly, so appending has to reach the same numbers as
        // setting the whole array, not merely close ones.
        Assert.Equal(set.Length, grown.Length);
        foreach (double pc in new[] { 0.0, 0.13, 0.5, 0.97, 1.0 })
            Assert.Equal(set.EvaluatePosition(pc), grown.EvaluatePosition(pc));
        Assert.Throws<ArgumentOutOfRangeException>(() => grown.GetPoint(at.Length));
    }

    /// <summary>
    /// Internal storage may be larger than the current point count, so nothing may read past that
    /// count after a shorter path is set.
    /// </summary>
    [Fact]
    public void ShorterPointsAfterLongerOnesLeaveNoStaleTailBehind()
    {
        using var scene = NewScene();
        var s = scene.CreateObject("Path").AddComponent<Spline>();
        s.SetPoints(Painted(new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 10), new Vector3(0, 0, 20)));
        Assert.Equal(20, s.Length, 3);
        s.SetPoints(Painted(new Vector3(0, 0, 0), new Vector3(3, 0, 0)));
        Assert.Equal(2, s.PointCount);
        Assert.Equal(3, s.Length, 3);
        // The nearest place on the new path is its end, 9 units away, hence fraction 1. Leftovers
        // of the old path along Z would pass only 3 units away, at (0, 0, 9), and win the
        // projection.
        Assert.Equal(1, s.Project(new Vector3(3, 0, 9)), 3);
        Assert.Equal(new Vector3(3, 0, 0), s.EvaluatePosition(1));
    }
}
