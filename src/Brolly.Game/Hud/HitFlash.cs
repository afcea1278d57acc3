using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Hud;

/// <summary>The hit flash as a kept body, for the hitters (the umbrella, the landing blast) that show it at every
/// knock-out: as <see cref="CanvasManager.HitEffect"/> on the hitter's screen, run by its owner.</summary>
public sealed class HitFlash(Behaviour owner) : RoutineBody<HitFlash.Steps>(owner, "HitEffect")
{
    public enum Steps { Show, Hide }

    IHud? shown;

    /// <summary>The screen the flash shows on, handed over with the hitter's other references.</summary>
    public IHud? Hud { get; set; }

    protected override void OnReset() => shown = null;

    protected override bool Step()
    {
        switch (Stage)
        {
            case Steps.Show:
                var hud = Hud;
                if (hud == null || !hud.ShowHitEffect()) return Finish();
                shown = hud;
                return Yield(Wait.Seconds(CanvasManager.HitEffectSeconds), Steps.Hide);
            case Steps.Hide:
                shown?.HideHitEffect();
                return Finish();
            default:
                return Finish();
        }
    }
}
