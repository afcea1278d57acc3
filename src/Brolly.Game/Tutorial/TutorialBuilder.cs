using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;

namespace Brolly.Game.Tutorial;

/// <summary>The tutorial's step panels and tap-hint hands on the HUD, and the guide that drives them on the tutorial level.</summary>
static class TutorialBuilder
{
    /// <summary>
    /// Order matters: text i becomes child i of the steps box, and TutorialGuide.StepDone tests the
    /// same index. An added fourth text would share the third's test, the throw.
    /// </summary>
    public static readonly string[] StepTexts = { "Press on your hero", "Paint a path over the ground", "Let go to throw!" };

    /// <summary>The tutorial's manager with its panels on <paramref name="hudRoot"/> (a canvas of its own without
    /// one), and the guide that leads through the tutorial level of <paramref name="levels"/>.</summary>
    public static TutorialManager Build(Scene scene, SceneObject features, SceneObject? hudRoot, GameManager? game, LevelManager? levels)
    {
        var hud = hudRoot.Exists() ? hudRoot! : HudKit.Canvas(scene, "TutorialCanvas", 5);

        var steps = HudKit.Box(scene, "TutorialSteps", hud.Transform, new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920));
        HudKit.Rect(steps).Stretch();
        for (int i = 0; i < StepTexts.Length; i++)
        {
            var panel = HudKit.Box(scene, $"TutorialStep{i + 1}", steps.Transform, new(0.5f, 0.78f), Vector2.Zero, new(900, 170));
            var bg = panel.AddComponent<Image>();
            bg.Sprite = SpriteId.RoundedPanel;
            bg.Color = HudKit.Panel;
            bg.RaycastTarget = false;
            HudKit.Label(scene, "Text", panel.Transform, new(0.5f, 0.5f), Vector2.Zero, new(860, 150), StepTexts[i], 64f);
            panel.SetActive(false);
        }

        var manager = scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
        manager.tutorialSteps = steps;

        // The hands: an anchor that the guide keeps over the hero, the two hands and the place they return to.
        var hint = HudKit.Box(scene, "TapHint", hud.Transform, new(0f, 0f), Vector2.Zero, new(160, 160));
        var origin = HudKit.Box(scene, "Origin", hint.Transform, new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var click = HudKit.Picture(scene, "ClickHand", hint.Transform, new(0.5f, 0.5f), new(40, -70), new(150, 150), Sprites.HandPress, Rgba.White).Object;
        var basic = HudKit.Picture(scene, "BasicHand", hint.Transform, new(0.5f, 0.5f), new(40, -70), new(150, 150), Sprites.HandRest, Rgba.White).Object;
        // The drag moves both hands from where they rest beside the anchor.
        foreach (var h in new[] { click, basic })
        {
            var r = h.GetComponent<RectTransform>()!;
            r.Pivot = new Vector2(0.2f, 0.9f);
            r.AnchoredPosition = Vector2.Zero;
        }
        click.SetActive(false);
        var tap = hint.AddComponent<TapTutorail>();
        tap.clickHandImage = click;
        tap.basicHandImage = basic;
        tap.origin = origin;
        tap.alwaysFollow = false;
        tap.resetMouse = true;
        tap.offset = 140f;
        hint.SetActive(false);

        var guide = features.AddComponent<TutorialGuide>();
        guide.manager = manager;
        guide.hint = hint;
        guide.game = game;
        guide.levels = levels;
        return manager;
    }
}
