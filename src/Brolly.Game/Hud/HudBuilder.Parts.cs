using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;

namespace Brolly.Game.Hud;

// The kinds of row the HUD's tables hold: each row is one widget's place and look, and builds it on the widget kit.
public static partial class HudBuilder
{
    /// <summary>A picture or a panel, anchored in its parent; never in the way of a press. No pivot: the anchor.</summary>
    sealed record Picture(string Name, Vector2 Anchor, Vector2 Position, Vector2 Size, Rgba Color, SpriteId Sprite)
    {
        public Vector2? Pivot { get; init; }
        public Rgba? Accent { get; init; }

        public Image Build(Scene scene, SceneObject parent)
        {
            var image = HudKit.Img(HudKit.Node(scene, Name, parent, Anchor, Position, Size, Pivot), Color, Sprite, raycast: false);
            if (Accent is { } accent) image.Accent = accent;
            return image;
        }
    }

    /// <summary>A label, in the HUD's text colour and outline unless the row gives its own.</summary>
    sealed record Label(string Name, Vector2 Anchor, Vector2 Position, Vector2 Size, string Caption, float FontSize)
    {
        public Vector2? Pivot { get; init; }
        public TextAlign? Align { get; init; }
        public Rgba? Color { get; init; }
        public Rgba? Outline { get; init; }
        public bool RichText { get; init; } = true;

        public Text Build(Scene scene, SceneObject parent)
        {
            var text = HudKit.HudLabel(scene, Name, parent, Anchor, Position, Size, Caption, FontSize, Pivot);
            if (Align is { } align) text.Align = align;
            if (Color is { } color) text.Color = color;
            if (Outline is { } outline) text.OutlineColor = outline;
            text.RichText = RichText;
            return text;
        }
    }

    /// <summary>A panel holding a text and, if the row has one, an icon: the counters, the level pill, the tutorial.</summary>
    sealed record Pill(Picture Back, Picture? Icon, Label Text)
    {
        public (SceneObject Panel, Image? Icon, Text Text) Build(Scene scene, SceneObject parent)
        {
            var panel = Back.Build(scene, parent).Object;
            var icon = Icon?.Build(scene, panel);
            return (panel, icon, Text.Build(scene, panel));
        }
    }

    /// <summary>A big coloured button and what a press on it asks of the HUD.</summary>
    sealed record BigButton(string Name, Vector2 Anchor, Vector2 Position, Vector2 Size, Rgba Color, string Caption, Func<CanvasManager, Action> Press, float CaptionSize = 76f)
    {
        public SceneObject Build(Scene scene, SceneObject parent, CanvasManager hud) =>
            HudKit.BigButton(scene, Name, parent, Anchor, Size, Color, Caption, Press(hud), Position, CaptionSize);
    }
}
