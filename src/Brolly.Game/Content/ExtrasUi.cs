/*
 * Creates the scene objects and components that the extra screens are assembled from. Box is the
 * common base: Picture, Label and Button call it for a fixed-size rectangle centred on its
 * anchored position, then add their own visual components. Canvas supplies a sortable root, and
 * Fill covers its whole parent instead of taking a size. The class keeps no state beyond its
 * shared colours, so callers own what is returned and wire up the behaviour themselves.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Small builders for the extra screens: panels, labels and buttons laid out on the 1080 × 1920 reference canvas.</summary>
static class ExtrasUi
{
    public static readonly Rgba Panel = new(20, 30, 60, 200);
    public static readonly Rgba ButtonColor = new(255, 255, 255, 235);
    public static readonly Rgba ButtonText = new(30, 40, 80);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var o = scene.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// Reuses an existing RectTransform and adds one only when it is missing. Callers use it to
    /// stretch an object that Box has already laid out with a fixed size.
    /// </summary>
    public static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>
    /// The pivot is the centre, so position offsets the middle of the box from the anchor. Anchor
    /// (0.5, 1) with position (0, -250) puts the centre 250 units below the middle of the parent's
    /// top edge.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Anchor(anchor, position, size, new Vector2(0.5f, 0.5f));
        return o;
    }

    /// <summary>
    /// Has no size because it stretches to its parent. By default the image is a raycast target, so
    /// a full-screen backdrop also catches presses aimed at what lies behind it.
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

    public static Image Picture(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, SpriteKind sprite, Rgba color)
    {
        var o = Box(scene, name, parent, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // Pictures are decoration, so they must not take presses meant for a button or dropdown
        // beneath them.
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
        img.Sprite = SpriteKind.RoundedPanel;
        img.Color = ButtonColor;
        var b = o.AddComponent<Button>();
        b.Clicked += onClick;
        // The caption is a stretched child, so it follows the button's size, and SetCaption finds
        // it again by searching the children for a Text.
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
        // Inactive children are included so that a caption can be changed while its screen is
        // hidden. A button without a Text is left as it is.
        var t = b.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null) t.Value = caption;
    }
}
