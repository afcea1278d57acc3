using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Obstacles;

namespace Brolly.Game.Tests;

/// <summary>
/// In windows of every common shape the play view keeps its portrait composition: no HUD widget sits on another, and
/// none covers what is on the arena at the start of any level (the hero, every enemy, every obstacle), all of which
/// start inside the first view.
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
            CanvasManager.instance!.TapToPlayButtonClick();
            g.Host.RunSeconds(0.6f);
            var widgets = Widgets(g.Scene);
            for (int i = 0; i < widgets.Count; i++)
                for (int j = i + 1; j < widgets.Count; j++)
                    if (Overlap(widgets[i].rect, widgets[j].rect))
                        problems.Add($"level {level}: {widgets[i].name} overlaps {widgets[j].name}");
            foreach (var (name, box) in ArenaThings(g.Scene))
            {
                if (box.min.X < 0 || box.min.Y < 0 || box.max.X > view.X || box.max.Y > view.Y)
                    problems.Add($"level {level}: {name} starts outside the view ({box.min} to {box.max} in {view})");
                foreach (var w in widgets)
                    if (Overlap(w.rect, box)) problems.Add($"level {level}: {w.name} covers {name}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheVersusBarAndLeaveStayClearOfTheMeterAndTheCounters()
    {
        var g = GameLauncher.Launch(savedLevel: 3);
        g.Tap("VersusButton");
        g.Tap("FindMatch");
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        var widgets = Widgets(g.Scene);
        Assert.Contains(widgets, w => w.name == "Bar");
        Assert.Contains(widgets, w => w.name == "Leave");
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(Overlap(widgets[i].rect, widgets[j].rect), $"{widgets[i].name} overlaps {widgets[j].name}");
    }

    /// <summary>The in-game widgets on screen, with the combo label (it pops up during play) counted as shown.</summary>
    static List<(string name, (Vector2 min, Vector2 max) rect)> Widgets(Scene scene)
    {
        var hud = CanvasManager.instance!;
        var list = new List<(string, (Vector2, Vector2))>();
        void Add(SceneObject? o, bool evenHidden = false)
        {
            if (o == null || (!o.ActiveInHierarchy && !evenHidden)) return;
            var (min, size) = o.GetComponent<RectTransform>()!.ScreenRect;
            list.Add((o.Name, (min, min + size)));
        }
        foreach (var name in new[] { "Enemy Counter", "Paint Meter", "Pause Button", "Level Pill", "Coin Counter", "Bar", "Leave" })
            Add(scene.Find(name));
        Add(hud.comboText!.Object, evenHidden: true);
        return list;
    }

    /// <summary>What stands on the arena, each as its box on screen: feet to head for characters, the whole body for
    /// obstacles.</summary>
    static IEnumerable<(string name, (Vector2 min, Vector2 max) box)> ArenaThings(Scene scene)
    {
        var cam = scene.MainCamera!;
        var levels = LevelManager.instance!;
        (Vector2, Vector2) Box(Vector3 at, float radius, float height)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var dx in new[] { -radius, radius })
                foreach (var dz in new[] { -radius, radius })
                    foreach (var y in new[] { 0f, height })
                    {
                        var s = cam.WorldToScreenPoint(at + new Vector3(dx, y, dz));
                        var p = new Vector2(s.X, s.Y);
                        min = Vector2.Min(min, p);
                        max = Vector2.Max(max, p);
                    }
            return (min, max);
        }
        yield return ("the hero", Box(levels.player!.Transform.Position, 0.4f, 1.8f));
        for (int i = 0; i < levels.enemyList.Count; i++)
            yield return ($"enemy {i}", Box(levels.enemyList[i].Transform.Position, 0.4f, 1.8f));
        foreach (var o in levels.currentLevel!.GetComponentsInChildren<ObstacleDisplay>())
            yield return ($"obstacle {o.Object.Name}", Box(o.Transform.Position, 0.5f, 1f));
    }

    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X - 1 && b.min.X < a.max.X - 1 && a.min.Y < b.max.Y - 1 && b.min.Y < a.max.Y - 1;
}
