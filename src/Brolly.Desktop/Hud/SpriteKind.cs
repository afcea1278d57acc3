namespace Brolly.Desktop.Hud;

/// <summary>The HUD's pictures, all drawn procedurally at start-up (no image files).</summary>
public enum SpriteKind
{
    /// <summary>A plain rectangle (no texture).</summary>
    None,
    /// <summary>Rounded panel, drawn as a shape at any size (no texture).</summary>
    RoundedPanel,
    Circle,
    Ring,
    Coin,
    HandPressing,
    HandResting,
    Flag,
    Star,
    Burst,
}
