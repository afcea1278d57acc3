using System.Numerics;
using Brolly.Desktop.Hud;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Proof;

/// <summary>
/// A picture drawn on the CPU with raylib's image calls, no window needed: rectangles, lines, triangles and text
/// (glyphs of the game's own face, blitted one by one), saved as a PNG.
/// </summary>
public sealed unsafe class ChartImage : IDisposable
{
    const int GlyphSize = 32;
    Image image;
    GlyphInfo* glyphs;
    int glyphCount;

    public ChartImage(int width, int height, Color background)
    {
        // raylib's notes about files and fonts would clutter the proof's report.
        SetTraceLogLevel(TraceLogLevel.Warning);
        image = GenImageColor(width, height, background);
        byte[] bytes;
        // The game's own face, shipped beside it; without it the chart still shows its bars.
        try { bytes = FontSet.Read().Regular.Bytes; }
        catch (FontLoadException ex)
        {
            Console.Error.WriteLine($"warning: the chart is drawn without words: {ex.Message}");
            return;
        }
        fixed (byte* data = bytes)
            glyphs = LoadFontData(data, bytes.Length, GlyphSize, null, 95, FontType.Default);
        glyphCount = glyphs == null ? 0 : 95;
        // The glyphs come as grey levels; the picture wants white with that much opacity, to be tinted.
        for (int i = 0; i < glyphCount; i++)
        {
            ref var g = ref glyphs[i].Image;
            if (g.Width <= 0 || g.Height <= 0 || g.Format != PixelFormat.UncompressedGrayscale) continue;
            var rgba = GenImageColor(g.Width, g.Height, new Color(255, 255, 255, 0));
            byte* grey = (byte*)g.Data;
            Color* dst = (Color*)rgba.Data;
            for (int p = 0; p < g.Width * g.Height; p++) dst[p] = new Color((byte)255, (byte)255, (byte)255, grey[p]);
            UnloadImage(g);
            g = rgba;
        }
    }

    public int Width => image.Width;
    public int Height => image.Height;
    /// <summary>False when no font face was found: the picture is drawn without its words.</summary>
    public bool HasText => glyphCount > 0;

    public void Rect(float x, float y, float w, float h, Color c) =>
        ImageDrawRectangle(ref image, (int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(w), (int)MathF.Round(h), c);

    public void Line(Vector2 a, Vector2 b, int thick, Color c) => ImageDrawLineEx(ref image, a, b, thick, c);

    /// <summary>A filled triangle; corners in any winding.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib fills counter-clockwise triangles (in image space, y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) ImageDrawTriangle(ref image, a, c, b, color);
        else ImageDrawTriangle(ref image, a, b, c, color);
    }

    /// <summary>Width of a text at a pixel size.</summary>
    public float Measure(string text, float size)
    {
        if (!HasText) return 0;
        float k = size / GlyphSize, w = 0;
        foreach (char ch in text) w += Glyph(ch) is { } g ? (g.AdvanceX == 0 ? g.Image.Width : g.AdvanceX) * k : size * 0.5f;
        return w;
    }

    /// <summary>Draws a text with its top-left corner at (x, y); <paramref name="align"/> 0 left, 0.5 centred, 1 right.</summary>
    public void Text(string text, float x, float y, float size, Color c, float align = 0f)
    {
        if (!HasText) return;
        float k = size / GlyphSize;
        x -= Measure(text, size) * align;
        foreach (char ch in text)
        {
            if (Glyph(ch) is not { } g) { x += size * 0.5f; continue; }
            if (g.Image.Width > 0 && g.Image.Height > 0)
            {
                var src = new Rectangle(0, 0, g.Image.Width, g.Image.Height);
                var dst = new Rectangle(x + g.OffsetX * k, y + g.OffsetY * k, g.Image.Width * k, g.Image.Height * k);
                ImageDraw(ref image, g.Image, src, dst, c);
            }
            x += (g.AdvanceX == 0 ? g.Image.Width : g.AdvanceX) * k;
        }
    }

    GlyphInfo? Glyph(char ch)
    {
        int i = ch - 32;
        return i >= 0 && i < glyphCount ? glyphs[i] : null;
    }

    /// <summary>Writes the PNG; false when it could not be written.</summary>
    public bool Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return ExportImage(image, path);
    }

    public void Dispose()
    {
        if (glyphs != null) UnloadFontData(glyphs, glyphCount);
        glyphs = null;
        glyphCount = 0;
        UnloadImage(image);
    }
}
