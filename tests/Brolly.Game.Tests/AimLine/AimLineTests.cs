using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class AimLineTests
{
    sealed class Line
    {
        public required Scene Scene;
        public required AimLineManager Manager;
        public required LineRenderer Renderer;
    }

    static Line LineScene(float vertexCount, Vector3 start, Vector3 end, float peakHeight = 3f)
    {
        var scene = new Scene();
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
            manager.peakPoint = scene.CreateObject("Peak").Transform;
            manager._lineRenderer = renderer;
            manager.spherePrefab = marker;
            manager.vertexCount = vertexCount;
            manager.point2YPosition = peakHeight;
        }
        new HeadlessHost(scene).Run(1);
        return new Line { Scene = scene, Manager = manager, Renderer = renderer };
    }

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
        Assert.Equal(new[] { 0f, 0.4f, 0.8f }.Select(t => AimLineManager.Curve(s, peak, e, t)), line.Manager.pointList);
        Assert.True(line.Manager.pointList[^1].X < 10f);
    }

    [Fact]
    public void ThePeakSitsAtTheConfiguredHeightWhateverTheEnds()
    {
        var line = LineScene(10f, new Vector3(0, 5, 0), new Vector3(4, 9, 2), peakHeight: 3f);
        line.Manager.SetLine();
        Assert.Equal(new Vector3(2, 3, 1), line.Manager.peakPoint!.Position);
    }

    [Fact]
    public void HideLineHidesMarkersAndEmptiesTheLine()
    {
        var line = LineScene(10f, Vector3.Zero, new Vector3(5, 0, 5));
        line.Manager.SetLine();
        line.Manager.HideLine();
        Assert.Equal(0, line.Renderer.PositionCount);
        Assert.All(line.Manager.sphereList, s => Assert.False(s.ActiveSelf));
    }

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
        new HeadlessHost(line.Scene).Run(1);
        Assert.Same(line.Manager, AimLineManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.Empty(extra.sphereList);
    }

    [Fact]
    public void WithTheArcSwitchedOnAimingDrawsItFromTheHeroToTheTip()
    {
        var g = GameLauncher.Launch();
        g.Tap("AimLineButton");
        Assert.Equal(1, g.Scene.Settings.GetInt(AimLineBuilder.SettingKey));
        g.Tap("Tap To Play Button");
        Assert.True(g.Refs.Game.isGameRunning);
        var hero = LevelManager.instance!.player!.GetComponent<PlayerDisplay>()!;
        var cam = g.Scene.MainCamera!;
        var onHero = cam.WorldToScreenPoint(hero.Transform.Position + new Vector3(0, 1f, 0));
        var at = new Vector2(onHero.X, onHero.Y);
        g.Host.Run(1, (_, input) => input.PressPointer(at));
        for (int i = 1; i <= 6; i++) g.Host.Run(1, (_, input) => input.MovePointer(at + new Vector2(0, 20 * i)));
        Assert.NotNull(hero.target);
        var line = AimLineManager.instance!;
        Assert.Equal(11, line._lineRenderer!.PositionCount);
        Assert.Equal(10, line.sphereList.Count(s => s.ActiveSelf));
        Assert.Equal(hero.drawObject!.Transform.Position, line.pointList[^1]);
        g.Host.Run(1, (_, input) => input.ReleasePointer());
        g.Host.Run(1);
        Assert.Equal(0, line._lineRenderer.PositionCount);
        Assert.All(line.sphereList, s => Assert.False(s.ActiveSelf));
    }
}
