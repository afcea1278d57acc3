using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Hud;
using Brolly.Game.Markers;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

/// <summary>The arrows at the screen's edges for enemies on their way from out of view.</summary>
[Collection("game")]
public class EdgeMarkerTests
{
    public enum Edge { None, Top, Bottom, Left, Right }

    // A long, wide arena with room behind the start; the hero stands at the origin.
    static string Level(string enemies) => EnemyArena.LevelJson(enemies, length: 50, width: 40, gateZ: 44, finishZ: 48, back: 12);

    static readonly (int W, int H)[] Shapes = [(540, 960), (1280, 720), (800, 600), (1000, 1000)];

    static readonly (string Case, string Enemy, Edge Edge)[] Cases =
    [
        ("a chaser far ahead", """{ "x": 0, "z": 40, "detectDistance": 200 }""", Edge.Top),
        ("a chaser behind the hero", """{ "x": 0, "z": -10 }""", Edge.Bottom),
        ("a chaser off to the left", """{ "x": -19, "z": 2, "detectDistance": 200 }""", Edge.Left),
        ("a chaser off to the right", """{ "x": 19, "z": 4, "detectDistance": 200 }""", Edge.Right),
        ("a patroller whose beat crosses the view", """{ "x": -19, "z": 2, "detectDistance": 1, "patrolA": { "x": -19, "z": 2 }, "patrolB": { "x": 0, "z": 3 } }""", Edge.Left),
        ("an enemy standing far ahead", """{ "x": 0, "z": 40, "detectDistance": 3 }""", Edge.None),
        ("a patroller whose beat stays out of view", """{ "x": -5, "z": 40, "detectDistance": 1, "patrolA": { "x": -5, "z": 40 }, "patrolB": { "x": 5, "z": 40 } }""", Edge.None),
        ("a chaser in view", """{ "x": 0, "z": 8, "detectDistance": 200 }""", Edge.None),
    ];

    public static TheoryData<string, int, int> Rows()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var (w, h) in Shapes)
            foreach (var c in Cases) rows.Add(c.Case, w, h);
        return rows;
    }

    /// <summary>The level in a window of the given shape, its run started from the play button as a player does.</summary>
    static EnemyArena Arena(string enemies, int width = 540, int height = 960)
    {
        // Out-of-view chasers from the start break the fairness rule; the arrows are for them wherever they come from.
        var arena = new EnemyArena(Level(enemies), startRun: false, width: width, height: height, fair: false);
        arena.Canvas.TapToPlayButtonClick();
        arena.Frames(1);
        return arena;
    }

    static EdgeMarkers MarkersOf(EnemyArena arena) => arena.Refs.EdgeMarkers!;

    static EdgeView ViewOf(EnemyArena arena) =>
        new(arena.Scene.MainCamera!, arena.Scene.ScreenSize, arena.Refs.HudRoot.GetComponent<Canvas>()!.ScaleFactor);

    static Edge EdgeOf(Vector2 at, in EdgeView view) =>
        MathF.Abs(at.Y - view.Max.Y) < 0.5f ? Edge.Top : MathF.Abs(at.Y - view.Min.Y) < 0.5f ? Edge.Bottom
        : MathF.Abs(at.X - view.Min.X) < 0.5f ? Edge.Left : MathF.Abs(at.X - view.Max.X) < 0.5f ? Edge.Right : Edge.None;

    static EdgeMarkers.Marker Shown(EnemyArena arena) => MarkersOf(arena).Markers.Single(m => m.Node.ActiveSelf);

    // The HUD's items an arrow must stay off: the top row, the paint meter and the pause button.
    static readonly string[] Items = ["Enemy Counter", "Level Pill", "Coin Counter", "Paint Meter", "Pause Button"];

    static (Vector2 Min, Vector2 Max) CanvasBox(RectTransform rect, float scale)
    {
        var (min, size) = rect.ScreenRect;
        return (Vector2.Min(min, min + size) / scale, Vector2.Max(min, min + size) / scale);
    }

    static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [MemberData(nameof(Rows))]
    public void AnArrowMarksEachEnemyOnItsWayFromOutOfViewOnTheEdgeTowardIt(string which, int width, int height)
    {
        var c = Cases.Single(x => x.Case == which);
        using var arena = Arena(c.Enemy, width, height);
        arena.Seconds(0.25f);
        var markers = MarkersOf(arena);
        var view = ViewOf(arena);
        var enemy = arena.Enemy(0);
        var body = enemy.Transform.Position + new Vector3(0, EdgeMarkers.BodyHeight, 0);
        // The case is what it says in this window: out of view unless it is the one in view.
        Assert.Equal(which == "a chaser in view", view.Sees(body));
        Assert.Equal(c.Edge == Edge.None ? 0 : 1, markers.Showing);
        Assert.Equal(c.Edge == Edge.None ? 0 : 1, markers.Markers.Count(m => m.Node.ActiveSelf));
        if (c.Edge == Edge.None) return;

        var m = Shown(arena);
        var at = m.Rect.AnchoredPosition;
        var (min, max) = (view.Min, view.Max);
        Assert.Equal(c.Edge, EdgeOf(at, view));
        Assert.InRange(at.X, min.X - 0.5f, max.X + 0.5f);
        Assert.InRange(at.Y, min.Y - 0.5f, max.Y + 0.5f);

        // It points at the enemy as the camera sees it.
        var toward = view.OnCanvas(body) - at;
        float want = MathF.Atan2(toward.Y, toward.X) * 180f / MathF.PI;
        float turn = m.ArrowRect.Rotation;
        Assert.InRange(MathF.Abs(MathF.IEEERemainder(turn - want, 360f)), 0f, 1f);

        // On the screen whole, and off the HUD's items.
        float scale = view.Scale;
        var box = CanvasBox(m.Rect, scale);
        var canvas = view.Screen / scale;
        Assert.True(box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= canvas.X && box.Max.Y <= canvas.Y, $"{box} leaves the screen {canvas}");
        foreach (var name in Items)
        {
            var item = arena.Scene.Find(name)!.GetComponent<RectTransform>()!;
            Assert.False(Overlap(box, CanvasBox(item, scale)), $"the arrow {box} lies on the {name} {CanvasBox(item, scale)}");
        }
    }

    // The edge a point's arrow sits on for a camera at the origin looking along +z, in each window shape; a point
    // beside or behind the camera still gets the side it lies on, and one on the screen but under the HUD's bottom or
    // top row, or cut by a side, is not yet seen.
    [Theory]
    [InlineData(540, 960, 0f, 0f, 10f, Edge.None)]
    [InlineData(540, 960, 0f, 30f, 10f, Edge.Top)]
    [InlineData(540, 960, -30f, 0f, 10f, Edge.Left)]
    [InlineData(1280, 720, 30f, 1f, 10f, Edge.Right)]
    [InlineData(1280, 720, 0f, -2f, -5f, Edge.Bottom)]
    [InlineData(800, 600, 3f, 0f, -5f, Edge.Right)]
    [InlineData(800, 600, -3f, 0.2f, 0f, Edge.Left)]
    [InlineData(1000, 1000, 0f, 4f, -20f, Edge.Top)]
    [InlineData(1000, 1000, 0f, 0f, -5f, Edge.Bottom)]
    [InlineData(540, 960, 0f, -4.27f, 10f, Edge.Bottom)]
    [InlineData(540, 960, 0f, 4.27f, 10f, Edge.Top)]
    [InlineData(540, 960, -2.54f, 0f, 10f, Edge.Left)]
    [InlineData(540, 960, 0f, -3.6f, 10f, Edge.None)]
    public void APointsArrowSitsOnTheEdgeOnItsSide(int width, int height, float x, float y, float z, Edge edge)
    {
        using var scene = new Scene(new SceneOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = scene.CreateObject("camera").AddComponent<Camera>();
        var view = new EdgeView(cam, scene.ScreenSize, 0.8f);
        var point = new Vector3(x, y, z);
        Assert.Equal(edge == Edge.None, view.Sees(point));
        if (edge == Edge.None) return;
        Assert.Equal(edge, EdgeOf(view.Place(view.OnCanvas(point)), view));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnArrowGoesAsItsEnemyComesIntoViewOrIsKnockedOut(bool knockOut)
    {
        using var arena = Arena("""{ "x": 0, "z": 30, "detectDistance": 200, "speed": 8 }""");
        var enemy = arena.Enemy(0);
        arena.Frames(2);
        Assert.Equal(1, MarkersOf(arena).Showing);
        if (knockOut)
        {
            enemy.Dead(false);
            arena.Frames(1);
            Assert.Equal(0, MarkersOf(arena).Showing);
            return;
        }
        // Frame by frame: the arrow is there exactly while the enemy is out of view.
        bool seen = false;
        for (int i = 0; i < 240 && !seen; i++)
        {
            arena.Frames(1);
            seen = ViewOf(arena).Sees(enemy.Transform.Position + new Vector3(0, EdgeMarkers.BodyHeight, 0));
            Assert.Equal(seen ? 0 : 1, MarkersOf(arena).Showing);
        }
        Assert.True(seen);
    }

    // Nearer the hero an arrow beats faster and wider and turns from amber to red; beyond the far mark it is still.
    [Fact]
    public void TheBeatRisesAsTheEnemyClosesIn()
    {
        float[] distances = [40f, MarkerPulse.Far, 12f, 9f, 6f, MarkerPulse.Near, 1f, 0f];
        for (int i = 1; i < distances.Length; i++)
        {
            float far = MarkerPulse.Closeness(distances[i - 1]), near = MarkerPulse.Closeness(distances[i]);
            bool within = distances[i - 1] > MarkerPulse.Near && distances[i] < MarkerPulse.Far;
            Assert.True(within ? near > far : near >= far, $"{distances[i - 1]} m → {distances[i]} m");
            Assert.True(MarkerPulse.Rate(near) >= MarkerPulse.Rate(far) && MarkerPulse.Swing(near) >= MarkerPulse.Swing(far));
            if (within) Assert.True(MarkerPulse.Rate(near) > MarkerPulse.Rate(far) && MarkerPulse.Swing(near) > MarkerPulse.Swing(far));
            Assert.True(MarkerPulse.Color(near).G <= MarkerPulse.Color(far).G);
        }
        Assert.Equal(0f, MarkerPulse.Swing(MarkerPulse.Closeness(MarkerPulse.Far + 1f)));

        // In play: a chaser close behind beats, one far ahead holds still.
        using var arena = Arena("""{ "x": 0, "z": -8 }, { "x": 0, "z": 40, "detectDistance": 200 }""");
        var nearScales = new List<float>();
        var farScales = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            arena.Frames(1);
            foreach (var m in MarkersOf(arena).Markers.Where(m => m.Node.ActiveSelf))
                (m.Distance < MarkerPulse.Far ? nearScales : farScales).Add(m.Node.Transform.LocalScale.X);
        }
        Assert.NotEmpty(nearScales);
        Assert.NotEmpty(farScales);
        Assert.All(farScales, s => Assert.Equal(1f, s));
        Assert.True(nearScales.Max() > 1.1f, $"the near arrow swelled only to {nearScales.Max()}");
    }

    // A HUD item that shows where an arrow would sit pushes it along the edge, clear of the item, still pointing home.
    [Fact]
    public void AnArrowSlidesAlongTheEdgePastAHudItemThatShows()
    {
        using var arena = Arena("""{ "x": -19, "z": 2, "detectDistance": 200 }""");
        arena.Frames(1);
        var markers = MarkersOf(arena);
        var m = Shown(arena);
        var free = m.Rect.AnchoredPosition;
        var item = HudKit.Node(arena.Scene, "Notice", arena.Canvas.inGameRect!, Vector2.Zero, free, new Vector2(300, 200), new Vector2(0.5f, 0.5f));
        markers.keepClear.Add(item.GetComponent<RectTransform>()!);
        arena.Frames(1);
        var view = ViewOf(arena);
        var at = m.Rect.AnchoredPosition;
        Assert.Equal(view.Min.X, at.X, 2);
        Assert.True(MathF.Abs(at.Y - free.Y) >= (200 + EdgeMarkersBuilder.Size) / 2f - 0.5f, $"{at} still on the item at {free}");
        var toward = view.OnCanvas(arena.Enemy(0).Transform.Position + new Vector3(0, EdgeMarkers.BodyHeight, 0)) - at;
        Assert.Equal(MathF.Atan2(toward.Y, toward.X) * 180f / MathF.PI, m.ArrowRect.Rotation, 1);
        item.SetActive(false);
        arena.Frames(1);
        Assert.Equal(free.Y, m.Rect.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void ArrowsThatBeatAndFollowTheirEnemiesAllocateNothing()
    {
        using var arena = Arena("""{ "x": 0, "z": -10 }, { "x": -19, "z": 2, "detectDistance": 200 }, { "x": 0, "z": 45, "detectDistance": 200 }""");
        arena.Frames(10);
        Assert.Equal(3, MarkersOf(arena).Showing);
        Assert.Equal(0, Allocation.Fewest(3, () => Allocation.Of(() => arena.Frames(30))));
        Assert.True(MarkersOf(arena).Showing > 0);
    }
}
