using System.Numerics;

namespace Brolly.Engine;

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

    RectTransform? ParentRect => Object.Parent?.GetComponent<RectTransform>();

    /// <summary>Rectangle (x, y, width, height) in canvas units of the whole canvas.</summary>
    public (Vector2 min, Vector2 size) CanvasRect
    {
        get
        {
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

    /// <summary>Rectangle in screen pixels, with the object's and its ancestors' scale applied about the pivot.</summary>
    public (Vector2 min, Vector2 size) ScreenRect
    {
        get
        {
            float k = Canvas?.ScaleFactor ?? 1f;
            var (min, size) = CanvasRect;
            var s = AccumulatedScale();
            var pivot = min + size * Pivot;
            var scaledSize = size * s;
            return ((pivot - scaledSize * Pivot) * k, scaledSize * k);
        }
    }

    Vector2 AccumulatedScale()
    {
        var s = Vector2.One;
        for (var t = Transform; t != null && t.Object.GetComponent<Canvas>() == null; t = t.Parent)
            s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        return s;
    }

    /// <summary>The pivot's position in screen pixels. Setting it moves the anchored position to match.</summary>
    public Vector2 Position
    {
        get
        {
            float k = Canvas?.ScaleFactor ?? 1f;
            var (min, size) = CanvasRect;
            return (min + size * Pivot) * k;
        }
        set
        {
            float k = Canvas?.ScaleFactor ?? 1f;
            var current = Position;
            AnchoredPosition += (value - current) / k;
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
