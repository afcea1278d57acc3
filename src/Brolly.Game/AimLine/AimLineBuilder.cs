/*
 * Builds the aim arc's scene objects and the menu button that switches it. Build hands an
 * AimLineManager, which draws the curve, to an AimPreview, which decides each frame whether to
 * show it. Button and preview share only the stored setting, so a click takes effect at the
 * preview's next LateUpdate.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Looks;

namespace Brolly.Game.AimLine;

/// <summary>The aim line and its menu toggle: while on, aiming shows an arc from the hero to the painting tip.</summary>
static class AimLineBuilder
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

    public static void Build(Scene scene, SceneObject features, MenuRow menu, LevelManager? levels)
    {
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
        // Ten steps give eleven line points (t = 0 to 1) but ten markers, so the tip itself has
        // none.
        manager.vertexCount = 10f;
        // World height of the control point, not of the arc: with both ends at height 0 the curve
        // tops out at 1.5.
        manager.point2YPosition = 3f;

        var preview = features.AddComponent<AimPreview>();
        preview.manager = manager;
        preview.levels = levels;
        // Declared first because the click handler captures it before Add returns the button.
        Button? toggle = null;
        toggle = menu.Add("AimLineButton", Caption(scene.Settings.GetInt(SettingKey) != 0), () =>
        {
            bool on = scene.Settings.GetInt(SettingKey) == 0;
            scene.Settings.SetInt(SettingKey, on ? 1 : 0);
            if (toggle != null) HudKit.SetCaption(toggle, Caption(on));
        });
    }

    static string Caption(bool on) => on ? "Arc: on" : "Arc: off";
}
