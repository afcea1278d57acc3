/*
 * Stores a colour in four bytes; being immutable, it answers each change with a new value.
 */
namespace Brolly.Engine.Rendering;

/// <summary>An sRGB colour with alpha, 0..255 per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// The casts keep the low 8 bits of each shift, so 0xFF8000 gives 255, 128, 0.
    /// </summary>
    public static Rgba FromHex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255) };
    /// <summary>
    /// Alpha stays as it is, and fractions are dropped: 255 at 0.5 gives 127, where WithAlpha
    /// rounds.
    /// </summary>
    public Rgba Scale(float k) => new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);
    /// <summary>
    /// Expects t within 0..1, since the casts to byte have no clamp before them.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(230, 57, 70);
    public static readonly Rgba Yellow = new(255, 209, 64);
    public static readonly Rgba Gold = new(255, 190, 30);
}
