using System.Numerics;

namespace Brolly.Engine.Rendering;

/// <summary>
/// The play view in a window of any shape: the largest 9 : 16 portrait column that fits, centred. A wider window
/// gets bars at the sides, a taller one above and below, so the arena and its HUD keep one composition everywhere.
/// </summary>
public static class PortraitView
{
    public const float Aspect = 9f / 16f;

    /// <summary>The view's top-left corner and size in window pixels (whole pixels, at least 1 × 1).</summary>
    public static (Vector2 offset, Vector2 size) Fit(Vector2 window)
    {
        float w = MathF.Max(1f, window.X), h = MathF.Max(1f, window.Y);
        float vw = MathF.Min(w, MathF.Round(h * Aspect));
        float vh = MathF.Min(h, MathF.Round(vw / Aspect));
        vw = MathF.Max(1f, vw);
        vh = MathF.Max(1f, vh);
        return (new Vector2(MathF.Floor((w - vw) / 2f), MathF.Floor((h - vh) / 2f)), new Vector2(vw, vh));
    }
}
