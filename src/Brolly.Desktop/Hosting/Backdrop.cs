using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hosting;

/// <summary>The bars round the portrait play view in a wider (or taller) window: the arena's sky, deepened towards
/// the edges, with a soft shade along the view so the column reads as the stage.</summary>
internal static class Backdrop
{
    public static void Draw(Color sky, int w, int h, Vector2 offset, Vector2 size)
    {
        Color top = Shade(sky, 0.62f), bottom = Shade(sky, 0.38f);
        DrawRectangleGradientV(0, 0, w, h, top, bottom);
        // Falling rain streaks, still: the umbrella's weather, faint enough not to pull the eye.
        var streak = new Color(255, 255, 255, 22);
        for (int i = 0; i < 90; i++)
        {
            float x = (i * 137.5f) % w, y = (i * 311.7f) % h;
            if (x > offset.X - 8 && x < offset.X + size.X + 8 && y > offset.Y - 8 && y < offset.Y + size.Y + 8) continue;
            DrawLineEx(new Vector2(x, y), new Vector2(x - 6, y + 22), 2f, streak);
        }
        const int shade = 18;
        var dark = new Color(0, 0, 0, 70);
        var clear = new Color(0, 0, 0, 0);
        int x0 = (int)offset.X, x1 = (int)(offset.X + size.X), y0 = (int)offset.Y, y1 = (int)(offset.Y + size.Y);
        if (x0 > 0) DrawRectangleGradientH(x0 - shade, y0, shade, y1 - y0, clear, dark);
        if (x1 < w) DrawRectangleGradientH(x1, y0, shade, y1 - y0, dark, clear);
        if (y0 > 0) DrawRectangleGradientV(x0, y0 - shade, x1 - x0, shade, clear, dark);
        if (y1 < h) DrawRectangleGradientV(x0, y1, x1 - x0, shade, dark, clear);
        DrawRectangle(x0, y0, x1 - x0, y1 - y0, sky);
    }

    private static Color Shade(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), (byte)255);
}
