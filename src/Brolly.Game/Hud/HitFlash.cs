using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Hud;

/// <summary>The hit flash as a kept body, for the hitters (the umbrella, the landing blast) that show it at every
/// knock-out: as <see cref="CanvasManager.HitEffect"/> on the HUD of the moment, run by its owner.</summary>
public sealed class HitFlash(Behaviour owner) : RoutineBody(owner, "HitEffect")
{
    CanvasManager? shown;

    protected override void OnReset() => shown = null;

    protected override bool Step()
    {
        switch (State)
        {
            case 0:
                var canvas = CanvasManager.instance;
                if (canvas == null || !canvas.ShowHitEffect()) return Finish();
                shown = canvas;
                return Yield(Wait.Seconds(CanvasManager.HitEffectSeconds), 1);
            case 1:
                shown?.HideHitEffect();
                return Finish();
            default:
                return Finish();
        }
    }
}
