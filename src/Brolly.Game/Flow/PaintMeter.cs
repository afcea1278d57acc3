using Brolly.Engine.Scenes;

namespace Brolly.Game.Flow;

/// <summary>The paint left for the path being laid, from 0 (empty) to 1 (full): painting drains it, a lifted finger
/// refills it. The HUD's fill bar shows it; gameplay reads it here.</summary>
public sealed class PaintMeter
{
    /// <summary>Below this share of a full meter the paint is running low: the bar and the path warn of it.</summary>
    public const float Low = 0.2f;

    /// <summary>At or below this the meter counts as empty: a drag paints no more and throws.</summary>
    public const float Empty = 0.001f;

    float value = 1f;

    /// <summary>Always within 0..1, by the fill bar's own rule (<see cref="Fraction.Clamp"/>): a value that is not a
    /// number empties the meter.</summary>
    public float Value
    {
        get => value;
        set => this.value = Fraction.Clamp(value);
    }

    /// <summary>Less than a fifth of the paint is left.</summary>
    public bool IsLow => value < Low;

    /// <summary>Whether the mark numbered <paramref name="index"/> of a path (from 0) is laid with the last of the
    /// paint: the meter shows 1 − cost × marks before it, as the painting frame sets it.</summary>
    public static bool LaidLow(float costPerMark, int index) => Fraction.Clamp(1f - costPerMark * index) < Low;

    /// <summary>How many more marks a path that has <paramref name="laid"/> marks can take if the finger keeps
    /// moving: each painting frame lays <paramref name="perFrame"/> and shows 1 − cost × the marks before it, and the
    /// next frame paints only while that is above <see cref="Empty"/>. At most <paramref name="most"/>.</summary>
    public static int MarksLeft(float costPerMark, int laid, int perFrame, int most)
    {
        if (laid <= 0 || perFrame <= 0) return 0;
        int left = 0;
        // The meter as the frame just painted set it counts the marks before that frame's own.
        for (int before = laid - perFrame; left < most; before += perFrame)
        {
            if (!(Fraction.Clamp(1f - costPerMark * before) > Empty)) break;
            left += perFrame;
        }
        return Math.Min(left, most);
    }
}
