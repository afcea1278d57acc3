using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

/// <summary>
/// A screen-space canvas laid out in reference units of a 1080 × 1920 portrait screen and scaled to the real screen
/// (blending width and height matches like a phone layout). Its children carry <see cref="RectTransform"/>s.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, 0.5 blends both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Higher orders are drawn on top and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Scene.ScreenSize;
            if (s.X <= 0 || s.Y <= 0) return 1f;
            float lw = MathF.Log(s.X / ReferenceSize.X), lh = MathF.Log(s.Y / ReferenceSize.Y);
            return MathF.Exp(lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas rectangle in canvas units: the whole screen divided by the scale factor.</summary>
    public Vector2 Size => Scene.ScreenSize / ScaleFactor;

    protected internal override void OnActivated() => Scene.Active<Canvas>().Add(this);
    protected internal override void OnDeactivated() => Scene.Active<Canvas>().Remove(this);
    protected internal override void OnRemoved() => Scene.Active<Canvas>().Remove(this);
}
