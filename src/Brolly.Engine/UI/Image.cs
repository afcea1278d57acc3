using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

/// <summary>A picture on the canvas: one of the engine's shapes or a sprite the game defines, tinted.</summary>
public sealed class Image : Component
{
    float fill = 1f;
    public Rgba Color { get; set; } = Rgba.White;
    public SpriteId Sprite { get; set; } = SpriteId.Rect;
    /// <summary>Secondary colour for sprites drawn in two tones (a badge's stripe, a token's rim).</summary>
    public Rgba Accent { get; set; } = Rgba.White;
    public FillMethod Fill { get; set; } = FillMethod.None;
    /// <summary>How much of the image is shown, always within 0..1 (<see cref="Fraction.Clamp"/>).</summary>
    public float FillAmount { get => fill; set => fill = Fraction.Clamp(value); }
    public bool RaycastTarget { get; set; } = true;
}
