namespace Brolly.Engine.UI;

/// <summary>Which picture an <see cref="Image"/> shows. The engine names its plain shapes; a game numbers its own
/// sprites (an icon, a badge) with <see cref="Custom"/>, and the host draws both.</summary>
public readonly record struct SpriteId(int Value)
{
    /// <summary>Game sprites are numbered from here on, clear of the engine's shapes.</summary>
    public const int FirstCustom = 64;

    public static SpriteId Rect => new(0);
    /// <summary>A rectangle with rounded corners, drawn at any size.</summary>
    public static SpriteId RoundedPanel => new(1);
    public static SpriteId Circle => new(2);
    public static SpriteId Ring => new(3);
    /// <summary>A screen-edge darkening, clear in the middle.</summary>
    public static SpriteId Vignette => new(4);

    /// <summary>The game's sprite number <paramref name="index"/> (0, 1, 2 …).</summary>
    public static SpriteId Custom(int index) => new(FirstCustom + index);

    public bool IsCustom => Value >= FirstCustom;
}
