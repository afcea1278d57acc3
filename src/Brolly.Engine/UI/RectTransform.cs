using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

/// <summary>A rectangle laid out against its parent's: anchors (0..1 of the parent), pivot (0..1 of itself),
/// anchored position and size delta in canvas units. Origin bottom-left, y up, like the pointer.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>Rotation about the screen normal, degrees (for spinning icons).</summary>
    public float Rotation { get; set; }
    public Vector2 Scale => new(Transform.LocalScale.X, Transform.LocalScale.Y);

    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    RectTransform? ParentRect => Object.GetComponent<Canvas>() != null ? null : Object.Parent?.GetComponent<RectTransform>();

    /// <summary>Rectangle (x, y, width, height) in canvas units of the whole canvas, before any scale. A rectangle on the
    /// canvas object itself is the whole canvas.</summary>
    public (Vector2 min, Vector2 size) CanvasRect
    {
        get
        {
            var own = Object.GetComponent<Canvas>();
            if (own != null) return (Vector2.Zero, own.Size);
            Vector2 pMin, pSize;
            var parent = ParentRect;
            if (parent != null) (pMin, pSize) = parent.CanvasRect;
            else { pMin = Vector2.Zero; pSize = Canvas?.Size ?? Scene.ScreenSize; }
            var aMin = pMin + pSize * AnchorMin;
            var aMax = pMin + pSize * AnchorMax;
            var size = aMax - aMin + SizeDelta;
            var anchorRef = aMin + (aMax - aMin) * Pivot;
            var pivotPos = anchorRef + AnchoredPosition;
            return (pivotPos - size * Pivot, size);
        }
    }

    // The canvas object's own rectangle is the screen; its scale is not applied.
    bool IsCanvasRect => Object.GetComponent<Canvas>() != null;

    Vector2 PivotInCanvas
    {
        get { var (min, size) = CanvasRect; return min + size * Pivot; }
    }

    /// <summary>Maps a point in canvas units to screen pixels: this rectangle's scale about its pivot, then each
    /// ancestor rectangle's scale about its own pivot, then the canvas scale factor.</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        for (var r = this; r != null; r = r.ParentRect)
        {
            if (r.IsCanvasRect) continue;
            var s = r.Transform.LocalScale;
            var pivot = r.PivotInCanvas;
            p = pivot + (p - pivot) * new Vector2(s.X, s.Y);
        }
        return p * (Canvas?.ScaleFactor ?? 1f);
    }

    /// <summary>How much larger than its canvas units this rectangle is drawn: its own scale times its ancestors'
    /// (the height's, as text is sized by it), without the canvas scale factor.</summary>
    public float DrawnScale
    {
        get
        {
            float k = 1f;
            for (var r = this; r != null; r = r.ParentRect)
                if (!r.IsCanvasRect) k *= MathF.Abs(r.Transform.LocalScale.Y);
            return k;
        }
    }

    /// <summary>Rectangle in screen pixels, with the object's and its ancestors' scale applied (each about its pivot).</summary>
    public (Vector2 min, Vector2 size) ScreenRect
    {
        get
        {
            var (min, size) = CanvasRect;
            var a = CanvasToScreen(min);
            var b = CanvasToScreen(min + size);
            return (a, b - a);
        }
    }

    /// <summary>The pivot's position in screen pixels, ancestors' scale included. Setting it moves the anchored
    /// position to match.</summary>
    public Vector2 Position
    {
        get => CanvasToScreen(PivotInCanvas);
        set
        {
            // Screen pixels per canvas unit at this rectangle's pivot: the canvas factor times the ancestors' scale
            // (this rectangle's own scale turns about the pivot and does not move it).
            var k = new Vector2(Canvas?.ScaleFactor ?? 1f);
            for (var r = ParentRect; r != null; r = r.ParentRect)
                if (!r.IsCanvasRect) k *= new Vector2(r.Transform.LocalScale.X, r.Transform.LocalScale.Y);
            var d = value - Position;
            AnchoredPosition += new Vector2(MathF.Abs(k.X) < 1e-12f ? 0 : d.X / k.X, MathF.Abs(k.Y) < 1e-12f ? 0 : d.Y / k.Y);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, size) = ScreenRect;
        var w = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        var m = new Vector2(MathF.Min(min.X, min.X + size.X), MathF.Min(min.Y, min.Y + size.Y));
        return screenPoint.X >= m.X && screenPoint.Y >= m.Y && screenPoint.X <= m.X + w.X && screenPoint.Y <= m.Y + w.Y;
    }

    /// <summary>Stretches to fill the parent, with a margin.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * margin);
        return this;
    }

    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }
}
