/*
 * Holds a number that its setter clamps between two bounds; UiSystem writes it while the pointer
 * drags.
 */
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

public sealed class Slider : Component
{
    float value;
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            // The bounds may come in either order; NaN or infinity becomes Min.
            float v = float.IsFinite(value) ? Math.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max)) : Min;
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>
    /// Equal bounds give 0, avoiding a division by zero.
    /// </summary>
    public float Normalized => Max == Min ? 0 : (value - Min) / (Max - Min);
}
