using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Player;

namespace Brolly.Game.Tutorial;

/// <summary>
/// Leads the first-time player through the tutorial level: shows the saved step's panel once a run is in progress,
/// and when the hero does what the panel asks (is pressed on, paints, lets go) closes that panel, completes the step
/// and shows the next. Off the tutorial level, outside a run, or with every step done, nothing is shown.
/// The tap-hint hands sit over the hero while steps remain.
/// </summary>
public sealed class TutorialGuide : Behaviour
{
    internal TutorialManager? manager;
    internal SceneObject? hint;
    /// <summary>The run and the level the guide watches, handed over by the main scene.</summary>
    internal GameManager? game;
    internal LevelManager? levels;
    int shownStep = -1;

    protected override void Update()
    {
        var m = manager;
        if (m == null || m.IsDestroyed) return;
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
