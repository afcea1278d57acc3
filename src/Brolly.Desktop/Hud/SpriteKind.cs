namespace Brolly.Desktop.Hud;

/// <summary>The HUD's pictures, all drawn procedurally at start-up (no image files). Mirrors the engine's sprite kinds.</summary>
public enum SpriteKind
{
    /// <summary>A plain rectangle (no texture).</summary>
    Rect,
    /// <summary>Rounded panel, drawn as a shape at any size (no texture).</summary>
    RoundedPanel,
    Circle,
    Coin,
    HandPress,
    HandRest,
    Flag,
    Ring,
    Star,
    Skull,
    Umbrella,
    Vignette,
    Burst,
}
