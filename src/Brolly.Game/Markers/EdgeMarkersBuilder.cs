using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;

namespace Brolly.Game.Markers;

/// <summary>Builds the edge markers on the in-game panel: a pool of arrows, each a badge with a skull that turns to
/// point at its enemy, made once so that play allocates none.</summary>
public static class EdgeMarkersBuilder
{
    /// <summary>Arrows at most: the nearest enemies get them when more are on their way.</summary>
    public const int Most = 12;
    /// <summary>An arrow's side on the 1080 × 1920 canvas.</summary>
    public const float Size = 150f;
    static readonly Rgba Outline = new(40, 24, 36, 235);

    /// <summary>The markers, or null without an in-game panel to put them on.</summary>
    public static EdgeMarkers? Build(Scene scene, CanvasManager? hud, SceneObject? hudRoot, GameManager game, LevelManager levels)
    {
        if (hud?.inGameRect is not { } inGame || hudRoot?.GetComponent<Canvas>() is not { } canvas) return null;
        var node = HudKit.Stretch(scene, "Edge Markers", inGame);
        var markers = node.AddComponent<EdgeMarkers>();
        var topBar = hudRoot.Transform.Find("Top Bar")?.Object;
        var centre = new Vector2(0.5f, 0.5f);
        var pool = new EdgeMarkers.Marker[Most];
        for (int i = 0; i < Most; i++)
        {
            // Anchored at the bottom-left corner, so a place in canvas units is the anchored position.
            var m = HudKit.Node(scene, "Edge Marker " + i, node, Vector2.Zero, Vector2.Zero, new Vector2(Size, Size), centre);
            var arrow = HudKit.Img(HudKit.Node(scene, "Arrow", m, centre, Vector2.Zero, new Vector2(Size, Size)), MarkerPulse.Distant, Sprites.Arrow, raycast: false);
            arrow.Accent = Outline;
            var face = HudKit.Img(HudKit.Node(scene, "Face", m, centre, Vector2.Zero, new Vector2(Size * 0.46f, Size * 0.46f)), Rgba.White, Sprites.Skull, raycast: false);
            face.Accent = Outline;
            m.SetActive(false);
            pool[i] = new EdgeMarkers.Marker
            {
                Node = m,
                Rect = m.GetComponent<RectTransform>()!,
                Arrow = arrow,
                ArrowRect = arrow.Object.GetComponent<RectTransform>()!,
            };
        }
        markers.Hook(levels, game, canvas, topBar != null ? [inGame, topBar] : [inGame], pool);
        return markers;
    }
}
