namespace Brolly.Desktop.Graphics;

public enum ShadowQuality
{
    /// <summary>No shadow pass at all (the cheapest setting).</summary>
    Off,
    /// <summary>One hardware-filtered tap per pixel.</summary>
    Hard,
    /// <summary>Four filtered taps: soft edges.</summary>
    Soft,
}
