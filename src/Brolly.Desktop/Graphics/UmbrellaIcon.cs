using System.Numerics;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Brolly's icon, drawn in code at any size: a pink umbrella with a scalloped canopy, a shaft and a hooked handle
/// on a rounded sky-blue tile. Each pixel averages 4×4 samples, so the small sizes stay smooth. The same pixels
/// become the window icon and the PNGs under release/icons.
/// </summary>
public static class UmbrellaIcon
{
    /// <summary>The sizes shipped for desktops (and written by the icon tool).</summary>
    public static readonly int[] Sizes = { 256, 128, 64, 48, 32, 16 };

    /// <summary>The PNG's name for a size: brolly-256.png and so on.</summary>
    public static string FileName(int size) => $"brolly-{size}.png";

    private const int Samples = 4;

    private static readonly Vector4 SkyTop = Rgb(0x73, 0xC8, 0xF2), SkyBottom = Rgb(0x2F, 0x8F, 0xD6);
    private static readonly Vector4 Canopy = Rgb(0xF0, 0x5A, 0x9A), CanopyDark = Rgb(0xC8, 0x36, 0x78);
    private static readonly Vector4 Rib = Rgb(0xFF, 0xE4, 0xEF), Wood = Rgb(0x3B, 0x2A, 0x3F);

    // the canopy: the upper half of a disc, its lower edge cut into four arcs
    private static readonly Vector2 CanopyCentre = new(0.5f, 0.53f);
    private const float CanopyRadius = 0.39f, ScallopRadius = 0.105f, ScallopY = 0.575f;

    /// <summary>The icon as RGBA bytes, row by row from the top, <paramref name="size"/>² pixels.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        // strokes get no thinner than about a pixel, so the shaft and the handle still read at 16 × 16
        float wood = MathF.Max(0.026f, 0.6f / size), rib = MathF.Max(0.011f, 0.3f / size);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                Vector4 sum = Vector4.Zero; // premultiplied
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        Vector4 c = Sample(p, wood, rib);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                int i = (py * size + px) * 4;
                float a = sum.W;
                rgba[i] = ToByte(a > 0 ? sum.X / a : 0);
                rgba[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                rgba[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                rgba[i + 3] = ToByte(a);
            }
        return rgba;
    }

    // The colour at a point of the unit square (y down), alpha 0 outside the tile.
    private static Vector4 Sample(Vector2 p, float wood, float rib)
    {
        if (!InRoundedSquare(p, 0.04f, 0.2f)) return Vector4.Zero;
        Vector4 c = Vector4.Lerp(SkyTop, SkyBottom, p.Y);

        // shaft from the canopy's top down to the handle, and the tip above the canopy
        bool shaft = MathF.Abs(p.X - 0.5f) < wood && p.Y > 0.1f && p.Y < 0.8f;
        // handle: the lower half of a ring hooking left from the foot of the shaft
        var hook = new Vector2(0.425f, 0.8f);
        float r = Vector2.Distance(p, hook);
        bool handle = p.Y >= hook.Y && MathF.Abs(r - 0.075f) < wood;
        if (shaft || handle) c = Wood;

        if (InCanopy(p))
        {
            // four panels, split where the scallops meet, alternating two pinks, with light ribs between them
            float angle = MathF.Atan2(p.Y - CanopyCentre.Y, p.X - CanopyCentre.X); // -π (left) .. 0 (right), through -π/2 (top)
            float t = (angle + MathF.PI) / MathF.PI * 4f; // 0..4 across the panels
            int panel = Math.Clamp((int)t, 0, 3);
            c = panel % 2 == 0 ? Canopy : CanopyDark;
            float nearest = MathF.Round(t);
            float ribDistance = MathF.Abs(t - nearest) * MathF.PI / 4f * Vector2.Distance(p, CanopyCentre);
            if (nearest is >= 1 and <= 3 && ribDistance < rib) c = Rib;
        }
        return c;
    }

    private static bool InCanopy(Vector2 p)
    {
        if (p.Y > CanopyCentre.Y + 0.05f || Vector2.Distance(p, CanopyCentre) > CanopyRadius) return false;
        for (int i = 0; i < 4; i++)
        {
            float x = CanopyCentre.X - CanopyRadius + CanopyRadius / 4f * (2 * i + 1);
            if (Vector2.Distance(p, new Vector2(x, ScallopY)) < ScallopRadius) return false;
        }
        return p.Y <= ScallopY;
    }

    private static bool InRoundedSquare(Vector2 p, float margin, float radius)
    {
        float lo = margin + radius, hi = 1 - margin - radius;
        var q = new Vector2(Math.Clamp(p.X, lo, hi), Math.Clamp(p.Y, lo, hi));
        return Vector2.Distance(p, q) <= radius;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
