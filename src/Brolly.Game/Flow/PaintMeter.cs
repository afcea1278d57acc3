using Brolly.Engine.Scenes;

namespace Brolly.Game.Flow;

/// <summary>The paint left for the path being laid, from 0 (empty) to 1 (full): painting drains it, a lifted finger
/// refills it. The HUD's fill bar shows it; gameplay reads it here.</summary>
public sealed class PaintMeter
{
    float value = 1f;

    /// <summary>Always within 0..1, by the fill bar's own rule (<see cref="Fraction.Clamp"/>): a value that is not a
    /// number empties the meter.</summary>
    public float Value
    {
        get => value;
        set => this.value = Fraction.Clamp(value);
    }
}
