namespace Brolly.Desktop.Audio;

/// <summary>The game's short sound effects, all synthesized at start-up.</summary>
public enum SoundEffect
{
    Aim,
    Paint,
    Throw,
    Hit,
    Break,
    Coin,
    Land,
    Win,
    Lose,
    /// <summary>The short tick that stands in for a haptic pulse.</summary>
    Tick,
    /// <summary>Two quick falling ticks: the paint is running out.</summary>
    PaintLow,
}
