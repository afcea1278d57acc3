/*
 * Checks the aiming arc at two levels. Most tests build a bare scene through LineScene, which
 * wires an AimLineManager by hand and runs one frame, then call SetLine or HideLine directly and
 * compare the point list, the line renderer and the markers with values worked out here. The last
 * test launches the whole game and drags the pointer to see the arc appear and vanish. Managers
 * are reached through static instances, so the tests share state beyond their own scenes.
 */
using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.AimLine;
using Brolly.Game.Flow;
using Brolly.Game.Player;
using Brolly.Game.Sound;

namespace Brolly.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// AimLineManager.instance and LevelManager.instance are static.
/// </summary>
[Collection("game")]
public class AimLineTests
{
    sealed class Line
    {
        public required Scene Scene;
        public required AimLineManager Manager;
        public required LineRenderer Renderer;
    }

    /// <summary>
    /// Returns a manager that has been through one frame but has not drawn: its markers exist and
    /// are hidden, and the caller decides when to call SetLine. The step count is a float because
    /// fractional counts are among the cases tested.
    /// </summary>
    static Line LineScene(float vertexCount, Vector3 start, Vector3 end, float peakHeight = 3f)
    {
        var scene = new Scene();
        // Lets an exception thrown in a behaviour fail the test instead of being caught by the
        // scene.
        scene.CatchBehaviourErrors = false;
        var marker = new Template("Marker", (s, parent) =>
        {
            var o = s.CreateObject("Marker", parent);
            o.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Sphere;
            return o;
        });
        AimLineManager manager;
        LineRenderer renderer;
        using (scene.Building())
        {
            var o = scene.CreateObject("AimLine");
            renderer = o.AddComponent<LineRenderer>();
            manager = o.AddComponent<AimLineManager>();
            manager.startPoint = scene.CreateObject("Start", start).Transform;
            manager.endPoint = scene.CreateObject("End", end).Transform;
            // Needs no position, since SetLine places it between the ends.
            manager.peakPoint = scene.CreateObject("Peak").Transform;
            manager._lineRenderer = renderer;
            manager.spherePrefab = marker;
            manager.vertexCount = vertexCount;
            manager.point2YPosition = peakHeight;
        }
        // Must come after the wiring above: vertexCount and spherePrefab decide the markers that
        // tests expect to find when this returns.
        new HeadlessHost(scene).Run(1);
        return new Line { Scene = scene, Manager = manager, Renderer = renderer };
    }

    /// <summary>
    /// Points are sampled every 1 / vertexCount from 0 while not past 1. Ten steps give 11 points;
    /// 2.5 steps give 0, 0.4 and 0.8, so the end is missed; one step gives just the two ends.
    /// Expected markers are the count rounded up, so with a whole count the last point has none.
    /// </summary>
    [Theory]
    [InlineData(10f, 11, 10, 10, true)]
    [InlineData(2.5f, 3, 3, 3, false)]
    [InlineData(1f, 2, 1, 1, true)]
    public void TheCurveHasItsPointsAndMarkers(float vertexCount, int points, int markers, int active, bool endsAtEnd)
    {
        var start = new Vector3(-4, 0, 0);
        var end = new Vector3(6, 1, 8);
        var line = LineScene(vertexCount, start, end);
        var m = line.Manager;
        Assert.Equal(markers, m.sphereList.Count);
        Assert.All(m.sphereList, s => Assert.False(s.ActiveSelf));

        // The assertions before this call cover the state left by setup, those after it the drawn
        // arc; markers sit on the first points in list order.
        m.SetLine();
        Assert.Equal(points, m.pointList.Count);
        Assert.Equal(points, line.Renderer.PositionCount);
        Assert.Equal(start, m.pointList[0]);
        Assert.Equal(endsAtEnd, Vector3.Distance(m.pointList[^1], end) < 1e-4f);
        for (int i = 0; i < points; i++) Assert.Equal(m.pointList[i], line.Renderer.GetPosition(i));
        Assert.Equal(active, m.sphereList.Count(s => s.ActiveSelf));
        for (int i = 0; i < active; i++) Assert.Equal(m.pointList[i], m.sphereList[i].Transform.Position);
    }

    [Fact]
    public void TwoAndAHalfStepsSampleTheCurveAtZeroPointFourAndPointEight()
    {
        var s = new Vector3(0, 0, 0);
        var e = new Vector3(10, 0, 0);
        var line = LineScene(2.5f, s, e, peakHeight: 4f);
        line.Manager.SetLine();
        var peak = new Vector3(5, 4, 0);
        // The expected values use the manager's own Curve, so this pins down where the curve is
        // sampled; the formula itself is checked by the next test. Exact equality is possible
        // because doubling 0.4f gives exactly 0.8f.
        Assert.Equal(new[] { 0f, 0.4f, 0.8f }.Select(t => AimLineManager.Curve(s, peak, e, t)), line.Manager.pointList);
        // At 0.8 the x value is 2 * 0.2 * 0.8 * 5 + 0.64 * 10 = 8, short of the end at 10.
        Assert.True(line.Manager.pointList[^1].X < 10f);
    }

    /// <summary>
    /// A new row needs a control height more than about 0.56 above the mean height of its ends. The
    /// first inner point rises 0.18 of that difference above the straight line, and the sag check
    /// asks for over 0.1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Arcs => new()
    {
        // start, end, height of the middle control point
        { new Vector3(0, 1, 0), new Vector3(0, 0, 8), 3f },
        { new Vector3(-4, 0, 0), new Vector3(6, 1, 8), 3f },
        { new Vector3(2, 1, -3), new Vector3(-5, 0, 4), 6f },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void TheArcsInnerPointsLieOnTheCurveFromStartToEndThroughTheRaisedMiddle(Vector3 s, Vector3 e, float height)
    {
        var line = LineScene(10f, s, e, height);
        line.Manager.SetLine();
        var m = new Vector3((s.X + e.X) / 2, height, (s.Z + e.Z) / 2);
        var points = line.Manager.pointList;
        Assert.Equal(11, points.Count);
        for (int k = 0; k <= 10; k++)
        {
            float t = k / 10f, u = 1 - t;
            // The quadratic Bezier formula written out independently of AimLineManager.Curve, so
            // an error there cannot hide in both sides of the comparison.
            var expected = u * u * s + 2 * u * t * m + t * t * e;
            Assert.True(Vector3.Distance(expected, points[k]) < 1e-4f, $"point {k}: {points[k]}, expected {expected}");
        }
        // Seen from above the arc runs straight from start to end at an even pace; halfway along it stands halfway
        // between the ends' mean height and the control point, and every inner point is above the straight line.
        for (int k = 0; k <= 10; k++)
        {
            // Holds because the control point lies midway between the ends in x and z, which
            // reduces the quadratic to a plain lerp in those axes.
            var flat = Vector2.Lerp(new Vector2(s.X, s.Z), new Vector2(e.X, e.Z), k / 10f);
            Assert.True(Vector2.Distance(flat, new Vector2(points[k].X, points[k].Z)) < 1e-4f);
        }
        // For the first row this is ((1 + 0) / 2 + 3) / 2 = 1.75.
        Assert.Equal(((s.Y + e.Y) / 2 + height) / 2, points[5].Y, 4);
        for (int k = 1; k < 10; k++) Assert.True(points[k].Y > s.Y + (e.Y - s.Y) * k / 10f + 0.1f, $"point {k} sags");
    }

    [Fact]
    public void ThePeakSitsAtTheConfiguredHeightWhateverTheEnds()
    {
        // Both ends lie above the peak height, which shows that 3 is an absolute height and not an
        // offset from the ends; only x and z are averaged.
        var line = LineScene(10f, new Vector3(0, 5, 0), new Vector3(4, 9, 2), peakHeight: 3f);
        line.Manager.SetLine();
        Assert.Equal(new Vector3(2, 3, 1), line.Manager.peakPoint!.Position);
    }

    [Fact]
    public void HideLineHidesMarkersAndEmptiesTheLine()
    {
        var line = LineScene(10f, Vector3.Zero, new Vector3(5, 0, 5));
        // Draws first so that there are points and active markers for HideLine to undo.
        line.Manager.SetLine();
        line.Manager.HideLine();
        Assert.Equal(0, line.Renderer.PositionCount);
        Assert.All(line.Manager.sphereList, s => Assert.False(s.ActiveSelf));
    }

    /// <summary>
    /// Zero would make the step infinite, and -3 would walk the parameter down from 0 so that it
    /// never passes 1. NaN is listed because comparisons with it are false, so a plain "less than
    /// or equal to zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void ANonPositiveStepCountDrawsNothingInsteadOfLoopingForever(float vertexCount)
    {
        var line = LineScene(vertexCount, Vector3.Zero, new Vector3(5, 0, 5));
        Assert.Empty(line.Manager.sphereList);
        line.Manager.SetLine();
        Assert.Empty(line.Manager.pointList);
        Assert.Equal(0, line.Renderer.PositionCount);
    }

    [Fact]
    public void ASecondManagerDestroysItsOwnObject()
    {
        var line = LineScene(10f, Vector3.Zero, Vector3.One);
        var second = line.Scene.CreateObject("AimLine2");
        var extra = second.AddComponent<AimLineManager>();
        // The second manager gets a frame to notice the first. It must give way before making
        // markers, hence the empty list, and leave the static instance alone.
        new HeadlessHost(line.Scene).Run(1);
        Assert.Same(line.Manager, AimLineManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.Empty(extra.sphereList);
    }

    [Fact]
    public void WithTheArcSwitchedOnAimingDrawsItFromTheHeroToTheTip()
    {
        var g = GameLauncher.Launch();
        // The arc is switched on before play starts, and the stored setting is checked so that a
        // failure here is told apart from one in drawing.
        g.Tap("AimLineButton");
        Assert.Equal(1, g.Scene.Settings.GetInt(AimLineBuilder.SettingKey));
        g.Tap("Tap To Play Button");
        Assert.True(g.Refs.Game.isGameRunning);
        var hero = LevelManager.instance!.player!.GetComponent<PlayerDisplay>()!;
        var cam = g.Scene.MainCamera!;
        // Aims the press one unit above the hero's origin, converted to screen coordinates because
        // the input works in those.
        var onHero = cam.WorldToScreenPoint(hero.Transform.Position + new Vector3(0, 1f, 0));
        var at = new Vector2(onHero.X, onHero.Y);
        g.Host.Run(1, (_, input) => input.PressPointer(at));
        // Drags upwards in six frames of 20, ending 120 from the press, so the game sees a gradual
        // movement and not one jump.
        for (int i = 1; i <= 6; i++) g.Host.Run(1, (_, input) => input.MovePointer(at + new Vector2(0, 20 * i)));
        Assert.NotNull(hero.target);
        var line = AimLineManager.instance!;
        Assert.Equal(11, line._lineRenderer!.PositionCount);
        Assert.Equal(10, line.sphereList.Count(s => s.ActiveSelf));
        // The arc must end exactly on the object being drawn, not merely near it.
        Assert.Equal(hero.drawObject!.Transform.Position, line.pointList[^1]);
        g.Host.Run(1, (_, input) => input.ReleasePointer());
        // One more frame after the release, after which the line must be empty and the markers
        // hidden.
        g.Host.Run(1);
        Assert.Equal(0, line._lineRenderer.PositionCount);
        Assert.All(line.sphereList, s => Assert.False(s.ActiveSelf));
    }
}
