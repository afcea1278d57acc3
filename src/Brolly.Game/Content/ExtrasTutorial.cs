using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The tutorial's step panels and tap-hint hands on the HUD, and the guide that drives them on the tutorial level.</summary>
static class ExtrasTutorial
{
    public static readonly string[] StepTexts = { "Press on your hero", "Paint a path over the ground", "Let go to throw!" };

    public static void Build(GameRefs refs, SceneObject extras)
    {
        var scene = refs.Scene;
        var hud = refs.HudRoot.Exists() ? refs.HudRoot : ExtrasUi.Canvas(scene, "TutorialCanvas", 5);

        var steps = ExtrasUi.Box(scene, "TutorialSteps", hud.Transform, new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920));
        ExtrasUi.Rect(steps).Stretch();
        for (int i = 0; i < StepTexts.Length; i++)
        {
            var panel = ExtrasUi.Box(scene, $"TutorialStep{i + 1}", steps.Transform, new(0.5f, 0.78f), Vector2.Zero, new(900, 170));
            var bg = panel.AddComponent<Image>();
            bg.Sprite = SpriteKind.RoundedPanel;
            bg.Color = ExtrasUi.Panel;
            bg.RaycastTarget = false;
            ExtrasUi.Label(scene, "Text", panel.Transform, new(0.5f, 0.5f), Vector2.Zero, new(860, 150), StepTexts[i], 64f);
            panel.SetActive(false);
        }

        var manager = refs.Tutorial;
        if (manager == null || manager.IsDestroyed)
        {
            manager = scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
            refs.Tutorial = manager;
        }
        manager.tutorialSteps ??= steps;

        // The hands: an anchor that the guide keeps over the hero, the two hands and the place they return to.
        var hint = ExtrasUi.Box(scene, "TapHint", hud.Transform, new(0f, 0f), Vector2.Zero, new(160, 160));
        var origin = ExtrasUi.Box(scene, "Origin", hint.Transform, new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var click = ExtrasUi.Picture(scene, "ClickHand", hint.Transform, new(0.5f, 0.5f), new(40, -70), new(150, 150), SpriteKind.HandPress, Rgba.White).Object;
        var basic = ExtrasUi.Picture(scene, "BasicHand", hint.Transform, new(0.5f, 0.5f), new(40, -70), new(150, 150), SpriteKind.HandRest, Rgba.White).Object;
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

        var guide = extras.AddComponent<TutorialGuide>();
        guide.manager = manager;
        guide.hint = hint;
    }
}

/// <summary>
/// Leads the first-time player through the tutorial level: shows the saved step's panel once a run is in progress,
/// and when the hero does what the panel asks (is pressed on, paints, lets go) closes that panel, completes the step
/// and shows the next. Off the tutorial level, outside a run, or with every step done, nothing is shown.
/// The tap-hint hands sit over the hero while steps remain.
/// </summary>
public sealed class TutorialGuide : Behaviour
{
    public TutorialManager? manager;
    public SceneObject? hint;
    int shownStep = -1;

    protected override void Update()
    {
        var m = manager;
        if (m == null || m.IsDestroyed) return;
        var levels = LevelManager.instance;
        var game = GameManager.instance;
        var player = levels != null && levels.player.Exists() ? levels.player!.GetComponent<PlayerDisplay>() : null;
        bool on = levels != null && levels.isTutorialLevel && game != null && game.isGameRunning && player != null
                  && m.CurrentStep < m.StepPanels.Count;
        if (!on)
        {
            if (shownStep >= 0 || (hint != null && hint.ActiveSelf)) CloseAll();
            return;
        }
        if (shownStep != m.CurrentStep)
        {
            CloseAll();
            m.OpenTutorialAction();
            shownStep = m.CurrentStep;
        }
        if (StepDone(m.CurrentStep, player!))
        {
            m.StepPanels[m.CurrentStep].SetActive(false);
            m.ComplateTutorialAction();
            if (m.CurrentStep >= m.StepPanels.Count) { CloseAll(); return; }
            m.OpenTutorialAction();
            shownStep = m.CurrentStep;
        }
        PlaceHint(player!);
    }

    /// <summary>What each step asks of the player, seen through the hero's public state.</summary>
    static bool StepDone(int step, PlayerDisplay p) => step switch
    {
        0 => p.target != null,
        1 => p.positionsList.Count > 0,
        _ => p.throwed || p.waitInput,
    };

    void PlaceHint(PlayerDisplay player)
    {
        if (hint == null) return;
        if (!hint.ActiveSelf) hint.SetActive(true);
        var cam = Scene.MainCamera;
        var rect = hint.GetComponent<RectTransform>();
        if (cam == null || rect == null) return;
        var s = cam.WorldToScreenPoint(player.Transform.Position);
        if (s.Z > 0) rect.Position = new Vector2(s.X, s.Y);
    }

    void CloseAll()
    {
        var m = manager!;
        for (int i = 0; i < m.StepPanels.Count; i++) if (m.StepPanels[i].Exists()) m.StepPanels[i].SetActive(false);
        hint?.SetActive(false);
        shownStep = -1;
    }
}
