/*
 * Keeps the icon PNGs and the drawing code in UmbrellaIcon in step, and checks that the drawing
 * looks right. Both tests run once per entry in UmbrellaIcon.Sizes: one compares the stored file
 * with freshly drawn pixels, the other samples a few places in the drawn bytes alone.
 */
using Brolly.Desktop.Graphics;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

public sealed class UmbrellaIconTests
{
    public static TheoryData<int> Sizes => new(UmbrellaIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_committed_png_is_what_the_code_draws(int size)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "icons", UmbrellaIcon.FileName(size));
        Assert.True(File.Exists(path), $"{path} is missing: run brolly-icons and commit release/icons");
        Image png = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((size, size, PixelFormat.UncompressedR8G8B8A8), (png.Width, png.Height, png.Format));
            byte[] drawn = UmbrellaIcon.Pixels(size);
            // Differences are counted rather than asserted one by one, so the failure message
            // tells how far off the file is.
            int differ = 0;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    Color c = Raylib.GetImageColor(png, x, y);
                    int i = (y * size + x) * 4;
                    if (c.R != drawn[i] || c.G != drawn[i + 1] || c.B != drawn[i + 2] || c.A != drawn[i + 3]) differ++;
                }
            Assert.True(differ == 0,
                $"{differ} pixels of release/icons/{UmbrellaIcon.FileName(size)} differ from UmbrellaIcon: run brolly-icons and commit the PNGs");
        }
        finally
        {
            Raylib.UnloadImage(png);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_tile_is_opaque_inside_clear_in_the_corners_and_the_canopy_is_pink(int size)
    {
        byte[] rgba = UmbrellaIcon.Pixels(size);
        (byte r, byte g, byte b, byte a) At(float u, float v)
        {
            // u and v run from 0 up to but not including 1. The row is cut to a whole number
            // before it is multiplied by the width; at size 16, (0.3, 0.4) is column 4, row 6, so
            // byte (6 * 16 + 4) * 4 = 400.
            int i = ((int)(v * size) * size + (int)(u * size)) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        Assert.Equal(0, At(0, 0).a);
        Assert.Equal(0, At(0.99f, 0.99f).a);
        var sky = At(0.15f, 0.85f);
        Assert.True(sky.a == 255 && sky.b > sky.r + 80, $"sky drawn as {sky}");
        var canopy = At(0.3f, 0.4f);
        Assert.True(canopy.a == 255 && canopy.r > canopy.g + 80 && canopy.r > 150, $"canopy drawn as {canopy}");
    }
}
