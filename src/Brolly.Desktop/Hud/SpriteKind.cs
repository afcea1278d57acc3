namespace Brolly.Desktop.Hud;

/// <summary>The HUD's pictures, all drawn procedurally at start-up (no image files). The engine's shapes and the game's sprites both map here.</summary>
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
    Lock,
    Arrow,
}
