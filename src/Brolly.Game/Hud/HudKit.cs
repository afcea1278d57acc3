/*
 * Builds scene objects for the game's screens, each call creating an object, giving it a rect and
 * adding the image, text or button it needs. Box, Fill, Picture, Label and Button take a Transform
 * as parent and leave the object's layer alone; Stretch, Node, HudLabel and BigButton take a
 * SceneObject and put what they create on the UI layer. Within each family the larger widgets are
 * built from the smaller: Picture, Label and Button start from Box, while BigButton combines Node,
 * Img and HudLabel. No state is kept between calls, so callers hold on to what is returned if they
 * want to change it later.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Hud;

/// <summary>The one widget kit: panels, labels and buttons laid out on the 1080 × 1920 reference canvas, for the HUD and
/// every feature screen.</summary>
public static class HudKit
{
    /// <summary>Panels and buttons are opaque: what they say reads the same over any arena.</summary>
    public static readonly Rgba Panel = new(20, 30, 60);
    /// <summary>
    /// Paired with ButtonText: a caller that repaints one needs to repaint the other, as MenuRow
    /// does with its dark fill and white caption.
    /// </summary>
    internal static readonly Rgba ButtonColor = new(255, 255, 255);
    internal static readonly Rgba ButtonText = new(30, 40, 80);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var o = scene.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// Reuses the rect the object already has, so repeated calls do not add a second one.
    /// </summary>
    public static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>
    /// The pivot is the centre, so position places the middle of the box, not its corner. MenuRow's
    /// first button, 192 wide and anchored to the row's left edge, therefore sits at x = 96 to
    /// start flush with that edge.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Anchor(anchor, position, size, new Vector2(0.5f, 0.5f));
        return o;
    }

    /// <summary>
    /// With blocksPointer left true the fill takes the pointer across its parent's whole area; pass
    /// false for a mere tint.
    /// </summary>
    public static SceneObject Fill(Scene scene, string name, Transform parent, Rgba color, bool blocksPointer = true)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = blocksPointer;
        return o;
    }

    public static Image Picture(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, SpriteId sprite, Rgba color)
    {
        var o = Box(scene, name, parent, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // A picture laid over a button must not take the button's clicks.
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 60f)
    {
        var o = Box(scene, name, parent, anchor, position, size);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        return t;
    }

    public static Button Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action onClick, float fontSize = 48f)
    {
        var o = Box(scene, name, parent, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Sprite = SpriteId.RoundedPanel;
        img.Color = ButtonColor;
        var b = o.AddComponent<Button>();
        b.Clicked += onClick;
        // The caption is a child stretched over the button, so it follows the button's rect.
        // SetCaption and MenuRow find it by searching the button's children for a Text.
        var label = scene.CreateObject("Caption", o.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var t = label.AddComponent<Text>();
        t.Value = caption;
        t.FontSize = fontSize;
        t.Color = ButtonText;
        t.Outline = false;
        return b;
    }

    public static void SetCaption(Button b, string caption)
    {
        // Inactive children are searched too, so a caption can be changed while its button is
        // hidden.
        var t = b.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null) t.Value = caption;
    }

    /// <summary>A big coloured button with a bold caption (play, next level, retry).</summary>
    public static SceneObject BigButton(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Rgba color, string caption, Action onClick, Vector2? position = null, float captionSize = 76f)
    {
        // Without a position the button is centred on its anchor.
        var o = Node(scene, name, parent, anchor, position ?? Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var img = Img(o, color, SpriteId.RoundedPanel, raycast: true);
        img.Accent = color.Scale(0.7f);
        var b = o.AddComponent<Button>();
        b.Clicked += onClick;
        // The caption gets a copy of the button's size rather than stretching, so resizing the
        // button later leaves the caption's rect as it was.
        HudLabel(scene, "Caption", o, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, captionSize);
        return o;
    }

    /// <summary>A UI-layer node filling its parent.</summary>
    public static SceneObject Stretch(Scene scene, string name, SceneObject parent)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Layer = Layers.UI;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>A UI-layer node anchored in its parent.</summary>
    public static SceneObject Node(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Unlike Box, the pivot is the caller's choice, and null is handed on to Anchor as it is.
        var o = scene.CreateObject(name, parent.Transform);
        o.Layer = Layers.UI;
        o.AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        return o;
    }

    public static Image Img(SceneObject o, Rgba color, SpriteId sprite, bool raycast)
    {
        var i = o.AddComponent<Image>();
        i.Color = color;
        i.Sprite = sprite;
        i.RaycastTarget = raycast;
        return i;
    }

    /// <summary>A label in the HUD's own text colour.</summary>
    public static Text HudLabel(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Vector2? pivot = null)
    {
        var o = Node(scene, name, parent, anchor, position, size, pivot);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = Palette.HudText;
        t.Bold = true;
        t.Outline = true;
        return t;
    }
}
