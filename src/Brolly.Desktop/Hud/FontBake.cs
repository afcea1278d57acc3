using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hud;

/// <summary>
/// One face's glyphs rasterised, packed into an atlas and its smaller sizes worked out, all without GL, so it can be
/// done on any thread while the window opens; <see cref="Upload"/> then only sends the pixels. The steps are raylib's
/// own font loading, split where it first needs GL, and the smaller sizes are the ones GL made from the atlas before.
/// </summary>
public sealed unsafe class FontBake : IDisposable
{
    // raylib's padding around each glyph of a TrueType atlas
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private readonly int glyphCount, size;
    private readonly byte[] pixels;
    private readonly int width, height, levels;

    public string Path { get; }

    private FontBake(string path, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int size, byte[] pixels, int width, int height, int levels)
    {
        Path = path;
        this.glyphs = glyphs;
        this.recs = recs;
        this.glyphCount = glyphCount;
        this.size = size;
        this.pixels = pixels;
        this.width = width;
        this.height = height;
        this.levels = levels;
    }

    /// <summary>Bakes <paramref name="file"/> at <paramref name="size"/> pixels; throws <see cref="FontLoadException"/> when raylib cannot.</summary>
    public static FontBake Of(FontFile file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file.Bytes)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, file.Bytes.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new FontLoadException(file.Path, "raylib could not bake its glyphs");
        Rectangle* recs;
        Image atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        try
        {
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) MemFree(recs);
                throw new FontLoadException(file.Path, "raylib could not bake its glyphs");
            }
            // as raylib keeps them: each glyph's picture cut from the atlas, with its alpha
            for (int i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }
            var level0 = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            byte[] chain = BoxMipmaps(level0, atlas.Width, atlas.Height, 2, out int levels);
            return new FontBake(file.Path, glyphs, recs, codepoints.Length, size, chain, atlas.Width, atlas.Height, levels);
        }
        finally { UnloadImage(atlas); }
    }

    /// <summary>Sends the atlas to GL (the window's thread) and hands the glyphs to the font, which owns them from then on.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
            texture = LoadTextureFromImage(image);
        }
        if (texture.Id == 0) throw new FontLoadException(Path, "its glyphs could not be sent to the graphics card");
        var font = new Font { BaseSize = size, GlyphCount = glyphCount, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        glyphs = null;
        recs = null;
        return font;
    }

    /// <summary>
    /// The atlas and every smaller size down to one pixel, each laid after the one before, as GL's mipmaps are made
    /// on the software renderer: each pixel the mean of a 2×2 block, rounded, first along the row and then down.
    /// </summary>
    internal static byte[] BoxMipmaps(ReadOnlySpan<byte> level0, int width, int height, int channels, out int levels)
    {
        levels = 1;
        long total = (long)width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h;
        }
        var chain = new byte[total * channels];
        level0.CopyTo(chain);
        int from = 0, to = level0.Length;
        for (int lw = width, lh = height; lw > 1 || lh > 1;)
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, lh - 1), y1 = Math.Min(2 * y + 1, lh - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, lw - 1), x1 = Math.Min(2 * x + 1, lw - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int top = (chain[from + (y0 * lw + x0) * channels + c] + chain[from + (y0 * lw + x1) * channels + c] + 1) >> 1;
                        int bottom = (chain[from + (y1 * lw + x0) * channels + c] + chain[from + (y1 * lw + x1) * channels + c] + 1) >> 1;
                        chain[to + (y * nw + x) * channels + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            from = to;
            to += nw * nh * channels;
            lw = nw;
            lh = nh;
        }
        return chain;
    }

    public void Dispose()
    {
        if (glyphs != null) UnloadFontData(glyphs, glyphCount);
        if (recs != null) MemFree(recs);
        glyphs = null;
        recs = null;
    }
}
