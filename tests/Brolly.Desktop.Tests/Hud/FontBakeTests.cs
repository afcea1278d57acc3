/*
 * Checks the font atlas and its smaller sizes as FontBake makes them on the CPU. One test loads
 * each face twice in a real window, once by raylib with GL making the mipmaps and once through
 * FontBake, then compares sizes, glyph data and the texture bytes read back by Level. The other
 * feeds BoxMipmaps made-up pixels and needs no window.
 */
using System.Runtime.InteropServices;
using Brolly.Desktop.Hud;
using Brolly.Game.Sound;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed unsafe class FontBakeTests
{
    /// <summary>
    /// These calls go straight to the GL library and act on the current context, so Level works
    /// only between InitWindow and CloseWindow.
    /// </summary>
    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glGetTexImage(int target, int level, int format, int type, byte* pixels);
    [DllImport("libGL.so.1")] private static extern void glPixelStorei(int name, int value);

    /// <summary>
    /// Rg with UnsignedByte asks for two bytes a pixel, which is why Level sizes its buffer as w *
    /// h * 2.
    /// </summary>
    private const int Texture2D = 0x0DE1, Rg = 0x8227, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

    [DisplayFact]
    public void The_baked_faces_are_the_glyphs_and_sizes_GL_made_itself()
    {
        // What the HUD showed before the bake moved off GL: raylib's own loading, its smaller sizes made by GL.
        FontFiles files = FontSet.Read();
        int[] codepoints = FontSet.Codepoints;
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(64, 64, "font bake");
        try
        {
            foreach (FontFile file in new[] { files.Regular, files.Bold })
            {
                Font gl = LoadFontFromMemory(".ttf", file.Bytes, FontSet.BakeSize, codepoints, codepoints.Length);
                // Passed by ref because raylib writes the number of sizes made back into the
                // texture, and the loop over levels below relies on it.
                GenTextureMipmaps(ref gl.Texture);
                using FontBake bake = FontBake.Of(file, FontSet.BakeSize, codepoints);
                Font baked = bake.Upload();
                try
                {
                    Assert.Equal((gl.BaseSize, gl.GlyphCount, gl.GlyphPadding), (baked.BaseSize, baked.GlyphCount, baked.GlyphPadding));
                    Assert.Equal((gl.Texture.Width, gl.Texture.Height, gl.Texture.Mipmaps, gl.Texture.Format),
                        (baked.Texture.Width, baked.Texture.Height, baked.Texture.Mipmaps, baked.Texture.Format));
                    // Recs and Glyphs are unmanaged pointers without bounds checks, so the loop
                    // must not run past the number of glyphs loaded, one for each codepoint asked
                    // for.
                    for (int i = 0; i < codepoints.Length; i++)
                    {
                        Assert.Equal(gl.Recs[i], baked.Recs[i]);
                        GlyphInfo a = gl.Glyphs[i], b = baked.Glyphs[i];
                        Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height),
                            (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
                    }
                    int w = gl.Texture.Width, h = gl.Texture.Height;
                    // Each side halves, rounding down, and stops at 1, the rule GL uses for the
                    // size of a mipmap level.
                    for (int level = 0; level < gl.Texture.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                    {
                        byte[] want = Level(gl.Texture.Id, level, w, h), got = Level(baked.Texture.Id, level, w, h);
                        // Zip would stop at the shorter array, but both have the same length
                        // because Level sizes them from the same w and h.
                        int differ = want.Zip(got).Count(p => p.First != p.Second);
                        Assert.True(differ == 0, $"{Path.GetFileName(file.Path)}, size {level} ({w}×{h}): {differ} bytes differ from GL's");
                    }
                }
                finally
                {
                    // Both fonts own GL textures, so they are unloaded while the window and its
                    // context still exist.
                    UnloadFont(gl);
                    UnloadFont(baked);
                }
            }
        }
        finally
        {
            CloseWindow();
        }
    }

    public static TheoryData<int, int, int> Sizes => new()
    {
        // width, height, sizes down to one pixel
        { 1, 1, 1 },
        { 4, 4, 3 },
        { 8, 2, 4 },
        { 1, 16, 5 },
        { 1024, 512, 11 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_smaller_size_down_to_one_pixel_follows_the_one_before(int width, int height, int levels)
    {
        // Seeded from the size, so each case gets the same bytes in every run and a failure can be
        // repeated.
        var rng = new Random(width + height);
        var level0 = new byte[width * height * 2];
        rng.NextBytes(level0);

        byte[] chain = FontBake.BoxMipmaps(level0, width, height, 2, out int made);

        Assert.Equal(levels, made);
        long expected = 0;
        // For 4×4 the sizes are 4×4, 2×2 and 1×1, at two bytes a pixel: 32 + 8 + 2 = 42 bytes.
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 2;
        Assert.Equal(expected, chain.Length);
        Assert.Equal(level0, chain[..level0.Length]);
        // a block of one value stays that value at every size
        var flat = Enumerable.Repeat((byte)173, width * height * 2).ToArray();
        // Averaging equal values must give the same value back, so a wrong divisor or a read
        // outside the level would show here.
        Assert.All(FontBake.BoxMipmaps(flat, width, height, 2, out _), b => Assert.Equal(173, b));
    }

    private static byte[] Level(uint texture, int level, int w, int h)
    {
        var pixels = new byte[w * h * 2];
        // GL by default pads each row it writes to a multiple of four bytes. A row one pixel wide
        // has only two, so with padding the rows would be misplaced and could run past the end of
        // the array.
        glPixelStorei(PackAlignment, 1);
        glBindTexture(Texture2D, texture);
        fixed (byte* p = pixels) glGetTexImage(Texture2D, level, Rg, UnsignedByte, p);
        glBindTexture(Texture2D, 0);
        return pixels;
    }
}
