using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Obstacles;
using Brolly.Game.Player;

namespace Brolly.Game.Tests;

/// <summary>
/// In windows of every common shape the play view keeps its portrait composition, and on every screen of every level
/// (the main menu over it, the ready view, play, the win and the fail screens) no HUD text or panel sits on another
/// and none covers the hero or an enemy standing in the view, as the camera draws them (their bodies' outlines on
/// screen). In play none covers an obstacle either, and everything on the arena starts inside the first view.
/// </summary>
[Collection("game")]
public class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 800, 600 }, { 540, 960 }, { 800, 800 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoHudWidgetCoversAnotherOrTheArenaOfAnyLevel(int width, int height)
    {
        var (_, view) = PortraitView.Fit(new Vector2(width, height));
        var problems = new List<string>();
        for (int level = 0; level <= GameLauncher.Library.Levels.Count; level++)
        {
            var g = GameLauncher.Launch(savedLevel: level, width: (int)view.X, height: (int)view.Y);
            var hud = CanvasManager.instance!;
            // The main menu is the game's title over the level: only the goal card (with the first game's hint at its
            // foot) stands for the level.
            Check(g, level, "main menu", problems, Parts(g.Scene, "Main Menu", "Top Bar", "Goal Card"), playing: p => p == "Goal Card");

            hud.RestartGame();
            g.Host.RunSeconds(1.5f);
            Check(g, level, "ready view", problems, Parts(g.Scene, "Main Menu", "Top Bar", "Goal Card"));

            hud.TapToPlayButtonClick();
            g.Host.RunSeconds(0.6f);
            var inGame = Parts(g.Scene, "In Game", "Top Bar", "Goal Card", "TutorialSteps");
            // The combo label pops up during play, the tutorial's steps one after another in one place.
            AddEvenHidden(inGame, hud.comboText!.Object);
            if (level == 0) foreach (var step in Children(g.Find("TutorialSteps"))) AddEvenHidden(inGame, step);
            Check(g, level, "play", problems, inGame, obstacles: true);
            foreach (var (name, box) in Characters(g.Scene))
                if (box.min.X < 0 || box.min.Y < 0 || box.max.X > view.X || box.max.Y > view.Y)
                    problems.Add($"level {level}: {name} starts outside the view ({box.min} to {box.max} in {view})");

            // A loss where the hero stands, with every enemy stopped where it was.
            g.Refs.Levels.player!.GetComponent<PlayerDisplay>()!.Dead();
            g.Host.RunSeconds(CanvasManager.FinishFadeSeconds + 0.5f);
            CheckFinish(g, level, "fail screen", problems);

            // A win: every enemy knocked out, the hero walks to the finish, followed by the camera.
            hud.RestartGame();
            g.Host.RunSeconds(0.5f);
            hud.TapToPlayButtonClick();
            g.Host.RunSeconds(0.3f);
            var hero = g.Refs.Levels.player!.GetComponent<PlayerDisplay>()!;
            foreach (var e in g.Refs.Levels.enemyList.ToList()) e.GetComponent<EnemyDisplay>()!.Dead(false);
            hero.Levelcheck();
            if (!g.RunUntil(() => g.Refs.Game.Outcome is { Won: true }, 30f)) { problems.Add($"level {level}: the hero never reached the finish"); continue; }
            g.Host.RunSeconds(CanvasManager.FinishFadeSeconds + 1f);
            CheckFinish(g, level, "win screen", problems);
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheVersusBarAndLeaveStayClearOfTheMeterAndTheCounters()
    {
        var g = GameLauncher.Launch(savedLevel: 3);
        g.Tap("VersusButton");
        g.Tap("FindMatch");
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        var widgets = new List<Part>();
        foreach (var name in new[] { "Enemy Counter", "Paint Meter", "Pause Button", "Level Pill", "Coin Counter", "Bar", "Leave" })
            if (g.Scene.Find(name) is { ActiveInHierarchy: true } o) widgets.Add(new(o.Name, RectOf(o)));
        Assert.Contains(widgets, w => w.Name == "Bar");
        Assert.Contains(widgets, w => w.Name == "Leave");
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(Overlap(widgets[i].Rect, widgets[j].Rect), $"{widgets[i].Name} overlaps {widgets[j].Name}");
    }

    readonly record struct Part(string Name, (Vector2 min, Vector2 max) Rect);

    static void Check(GameLauncher g, int level, string screen, List<string> problems, List<Part> parts, Func<string, bool>? playing = null, bool obstacles = false)
    {
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (Overlap(parts[i].Rect, parts[j].Rect))
                    problems.Add($"level {level}, {screen}: {parts[i].Name} overlaps {parts[j].Name} ({Pixels(parts[i].Rect)} on {Pixels(parts[j].Rect)})");
        var things = Characters(g.Scene).Where(c => InView(g.Scene, c.box)).ToList();
        if (obstacles) things.AddRange(Obstacles(g.Scene));
        foreach (var p in parts)
        {
            if (playing != null && !playing(p.Name)) continue;
            foreach (var (name, box) in things)
                if (Overlap(p.Rect, box)) problems.Add($"level {level}, {screen}: {p.Name} covers {name} ({Pixels(p.Rect)} on {Pixels(box)})");
        }
    }

    /// <summary>The finish card covers nothing of the arena and nothing of the top bar, and its own parts (the badge
    /// or stars, the message, the lines under it, the buttons) stand apart.</summary>
    static void CheckFinish(GameLauncher g, int level, string screen, List<string> problems)
    {
        var card = g.Find("Finish Card");
        if (!card.ActiveInHierarchy) { problems.Add($"level {level}: no {screen}"); return; }
        var top = Parts(g.Scene, "Top Bar", "Goal Card");
        Check(g, level, screen, problems, [.. top, new("Finish Card", RectOf(card))]);
        var inside = new List<Part>(top);
        foreach (var child in Children(card))
        {
            // The row of stars stands for its stars and the lines under them; the burst of light is their backdrop.
            if (child.Name == "Finish Stars") inside.AddRange(Children(child).Where(c => c.Name != "Star Burst").Select(c => new Part(c.Name, RectOf(c))));
            else inside.Add(new(child.Name, RectOf(child)));
        }
        Check(g, level, screen + " card", problems, inside, playing: _ => false);
    }

    /// <summary>The parts on screen: the shown children of each named screen, or the named widget itself when it has
    /// no such children of its own (a card).</summary>
    static List<Part> Parts(Scene scene, params string[] screens)
    {
        var list = new List<Part>();
        foreach (var name in screens)
        {
            if (scene.Find(name) is not { ActiveInHierarchy: true } screen) continue;
            if (screen.Name == "Goal Card") { list.Add(new(screen.Name, RectOf(screen))); continue; }
            foreach (var child in Children(screen))
            {
                // The markers' layer spans the screen; its parts are the arrows it shows.
                if (child.Name == "Edge Markers") list.AddRange(Children(child).Select(c => new Part(c.Name, RectOf(c))));
                else list.Add(new(child.Name, RectOf(child)));
            }
        }
        return list;
    }

    static IEnumerable<SceneObject> Children(SceneObject o)
    {
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var c = o.Transform.GetChild(i).Object;
            if (c.ActiveInHierarchy && c.GetComponent<RectTransform>() != null) yield return c;
        }
    }

    static void AddEvenHidden(List<Part> parts, SceneObject o)
    {
        if (!parts.Any(p => p.Name == o.Name && p.Rect == RectOf(o))) parts.Add(new(o.Name, RectOf(o)));
    }

    static (Vector2 min, Vector2 max) RectOf(SceneObject o)
    {
        var (min, size) = o.GetComponent<RectTransform>()!.ScreenRect;
        return (Vector2.Min(min, min + size), Vector2.Max(min, min + size));
    }

    /// <summary>The hero and every enemy still standing, each as the box on screen of every shape drawn for it.</summary>
    static IEnumerable<(string name, (Vector2 min, Vector2 max) box)> Characters(Scene scene)
    {
        var levels = LevelManager.instance!;
        yield return ("the hero", Drawn(scene, levels.player!));
        for (int i = 0; i < levels.enemyList.Count; i++)
            if (levels.enemyList[i].GetComponent<IEnemy>() is { IsDown: false })
                yield return ($"enemy {i}", Drawn(scene, levels.enemyList[i]));
    }

    static IEnumerable<(string name, (Vector2 min, Vector2 max) box)> Obstacles(Scene scene)
    {
        foreach (var o in LevelManager.instance!.currentLevel!.GetComponentsInChildren<ObstacleDisplay>())
            yield return ($"obstacle {o.Object.Name}", Drawn(scene, o.Object));
    }

    static (Vector2 min, Vector2 max) Drawn(Scene scene, SceneObject o)
    {
        var cam = scene.MainCamera!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var shapes = new List<MeshRenderer>();
        o.GetComponentsInChildren(shapes);
        foreach (var r in shapes)
        {
            if (!r.Object.ActiveInHierarchy) continue;
            // The unit primitives: the capsule stands two tall, the flat ones lie in their plane.
            float h = r.Shape switch { PrimitiveShape.Capsule => 1f, PrimitiveShape.Plane or PrimitiveShape.Disc or PrimitiveShape.Ring => 0f, _ => 0.5f };
            float d = r.Shape == PrimitiveShape.Quad ? 0f : 0.5f;
            var world = r.Transform.LocalToWorld;
            foreach (var x in new[] { -0.5f, 0.5f })
                foreach (var y in new[] { -h, h })
                    foreach (var z in new[] { -d, d })
                    {
                        var s = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), world));
                        var p = new Vector2(s.X, s.Y);
                        min = Vector2.Min(min, p);
                        max = Vector2.Max(max, p);
                    }
        }
        return (min, max);
    }

    static string Pixels((Vector2 min, Vector2 max) r) => $"x {r.min.X:0}..{r.max.X:0}, y {r.min.Y:0}..{r.max.Y:0}";

    static bool InView(Scene scene, (Vector2 min, Vector2 max) box) =>
        box.max.X > 0 && box.max.Y > 0 && box.min.X < scene.ScreenSize.X && box.min.Y < scene.ScreenSize.Y;

    /// <summary>
    /// Boxes overlap only if they do so on both axes, and a shared strip of up to one pixel is
    /// tolerated. If one ends at 100 and the other begins at 99, then 99 &lt; 99 is false and they
    /// count as apart; beginning at 98 they would overlap.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X - 1 && b.min.X < a.max.X - 1 && a.min.Y < b.max.Y - 1 && b.min.Y < a.max.Y - 1;
}
