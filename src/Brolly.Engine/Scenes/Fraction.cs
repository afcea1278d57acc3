namespace Brolly.Engine.Scenes;

/// <summary>A share of a whole, from 0 to 1: how full a fill or a meter is, how much an IK goal weighs.</summary>
public static class Fraction
{
    /// <summary>The value kept within 0..1; one that is not a number, or is infinite, counts as 0.</summary>
    public static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
