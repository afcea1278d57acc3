using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

/// <summary>
/// Pointer handling for screen widgets, run right after input is latched: a press picks the top-most button under
/// the pointer (inactive objects, disabled buttons and closed or transparent groups are skipped); a release over the
/// same button clicks it. Sliders follow the pointer while pressed.
/// </summary>
public sealed class UiSystem
{
    readonly Scene scene;
    Button? pressed;
    Button? hovered;
    Slider? dragging;
    readonly List<Canvas> canvases = new();

    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>True when the last press landed on a widget.</summary>
    public bool PointerOverWidget { get; private set; }

    internal void ProcessPointer()
    {
        var input = scene.Input;
        var over = input.HasFocus ? HitTest(input.PointerPosition)?.GetComponentInParent<Button>() : null;
        if (over != null && (!over.Interactable || !over.IsActiveAndEnabled)) over = null;
        if (hovered != over)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = over;
        }
        if (hovered != null) hovered.IsHovered = !hovered.IsDestroyed;
        if (input.PointerDown)
        {
            var hit = HitTest(input.PointerPosition);
            PointerOverWidget = hit != null;
            pressed = hit?.GetComponentInParent<Button>();
            if (pressed != null && (!pressed.Interactable || !pressed.IsActiveAndEnabled)) pressed = null;
            if (pressed != null) pressed.IsPressed = true;
            dragging = hit?.GetComponentInParent<Slider>();
            hit?.GetComponentInParent<Dropdown>()?.Next();
        }
        if (dragging != null && input.PointerHeld)
        {
            var rt = dragging.GetComponent<RectTransform>();
            if (rt != null)
            {
                var (min, size) = rt.ScreenRect;
                float t = size.X == 0 ? 0 : Math.Clamp((input.PointerPosition.X - min.X) / size.X, 0, 1);
                dragging.Value = dragging.Min + (dragging.Max - dragging.Min) * t;
            }
        }
        if (input.PointerUp)
        {
            var b = pressed;
            pressed = null;
            dragging = null;
            if (b != null)
            {
                b.IsPressed = false;
                var hit = HitTest(input.PointerPosition);
                if (hit != null && hit.GetComponentInParent<Button>() == b && b.IsActiveAndEnabled) b.Click();
            }
        }
    }

    /// <summary>The top-most object under a screen point that takes pointer input, or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        canvases.Clear();
        var set = scene.Active<Canvas>();
        for (int i = 0; i < set.Count; i++) canvases.Add(set[i]);
        canvases.Sort(static (a, b) => b.SortOrder != a.SortOrder ? b.SortOrder.CompareTo(a.SortOrder) : b.Order.CompareTo(a.Order));
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A group on the canvas object (or above it) closes the whole canvas.
            if (!CanvasGroup.AllowsInteraction(c.Object)) continue;
            var hit = HitChildren(c.Object, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    static SceneObject? HitChildren(SceneObject o, Vector2 screen)
    {
        var kids = o.Transform.Children;
        // Later children draw on top, so test them first.
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var k = kids[i].Object;
            if (!k.ActiveInHierarchy) continue;
            var group = k.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && (!group.Interactable || !group.BlocksRaycasts || group.Alpha <= 0.01f)) continue;
            var deeper = HitChildren(k, screen);
            if (deeper != null) return deeper;
            if (IsTarget(k) && k.GetComponent<RectTransform>() is { } rt && rt.Contains(screen)) return k;
        }
        return null;
    }

    static bool IsTarget(SceneObject o)
    {
        // A button that cannot be clicked (disabled or not interactable) is skipped with its picture, so the
        // press goes to what lies beneath it.
        if (o.GetComponent<Button>() is { } button) return button.Enabled && button.Interactable;
        if (o.GetComponent<Slider>() != null || o.GetComponent<Dropdown>() != null) return true;
        return o.GetComponent<Image>() is { RaycastTarget: true, Enabled: true };
    }
}
