/*
 * Turns linear progress into eased progress, with the listed curves running from 0 to 1.
 */
namespace Brolly.Engine.Tweens;

public static class Easing
{
    /// <summary>
    /// OutBack overshoots before settling: t = 0.5 gives 1 - 0.338 + 0.425, about 1.088. Unlisted
    /// values act as Linear.
    /// </summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };
}
