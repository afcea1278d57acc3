using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The aim line and its menu toggle: while on, aiming shows an arc from the hero to the painting tip.</summary>
static class ExtrasAimLine
{
    public const string SettingKey = "AimLine";

    public static readonly Template Marker = new("AimMarker", (s, parent) =>
    {
        var o = s.CreateObject("AimMarker", parent);
        o.Transform.LocalScale = new Vector3(0.22f);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Color = Palette.Paint;
        r.Unlit = true;
        r.CastShadows = false;
        return o;
    });

    public static void Build(GameRefs refs, SceneObject extras, ExtrasMenu menu)
    {
        var scene = refs.Scene;
        var root = scene.CreateObject("AimLine");
        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.08f;
        line.Color = new Rgba(80, 200, 255, 170);
        var manager = root.AddComponent<AimLineManager>();
        manager.startPoint = scene.CreateObject("AimStart", root.Transform).Transform;
        manager.peakPoint = scene.CreateObject("AimPeak", root.Transform).Transform;
        manager.endPoint = scene.CreateObject("AimEnd", root.Transform).Transform;
        manager._lineRenderer = line;
        manager.spherePrefab = Marker;
        manager.vertexCount = 10f;
        manager.point2YPosition = 3f;

        var preview = extras.AddComponent<AimPreview>();
        preview.manager = manager;
        Button? toggle = null;
        toggle = menu.Add("AimLineButton", Caption(scene.Settings.GetInt(SettingKey) != 0), () =>
        {
            bool on = scene.Settings.GetInt(SettingKey) == 0;
            scene.Settings.SetInt(SettingKey, on ? 1 : 0);
            if (toggle != null) ExtrasUi.SetCaption(toggle, Caption(on));
        });
    }

    static string Caption(bool on) => on ? "Arc: on" : "Arc: off";
}

/// <summary>While the arc is switched on and the hero aims (a target is set, the finger is down, no throw yet), draws
/// the aim line from the hero to the painting tip every frame, after the tip has moved; hides it otherwise.</summary>
public sealed class AimPreview : Behaviour
{
    public AimLineManager? manager;
    bool showing;

    public bool Showing => showing;

    protected override void LateUpdate()
    {
        var m = manager;
        if (m == null || m.IsDestroyed) return;
        var player = LevelManager.instance is { } lm && lm.player.Exists() ? lm.player!.GetComponent<PlayerDisplay>() : null;
        var tip = player?.drawObject;
        bool aim = Settings.GetInt(ExtrasAimLine.SettingKey) != 0 && player != null && player.target != null && !player.throwed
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
