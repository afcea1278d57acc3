using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Flow;
using Brolly.Game.Player;

namespace Brolly.Game.AimLine;

/// <summary>While the arc is switched on and the hero aims (a target is set, the finger is down, no throw yet), draws
/// the aim line from the hero to the painting tip every frame, after the tip has moved; hides it otherwise.</summary>
public sealed class AimPreview : Behaviour
{
    internal AimLineManager? manager;
    /// <summary>The level whose hero aims, handed over by the main scene.</summary>
    internal LevelManager? levels;
    bool showing;

    public bool Showing => showing;

    protected override void LateUpdate()
    {
        var m = manager;
        if (m == null || m.IsDestroyed) return;
        var player = levels != null && levels.player.Exists() ? levels.player!.GetComponent<PlayerDisplay>() : null;
        var tip = player?.drawObject;
        bool aim = Settings.GetInt(AimLineBuilder.SettingKey) != 0 && player != null && player.target != null && !player.throwed
                   && !player.waitInput && tip.Exists() && tip!.ActiveInHierarchy && Input.PointerHeld;
        if (aim)
        {
            m.startPoint!.Position = player!.Transform.Position + new Vector3(0, 1f, 0);
            m.endPoint!.Position = tip!.Transform.Position;
            m.SetLine();
            showing = true;
        }
        else if (showing)
        {
            m.HideLine();
            showing = false;
        }
    }
}
