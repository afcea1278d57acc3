/*
 * Writes generated pictures with PngWriter and loads them back through raylib, so the files are
 * judged by a decoder other than the writer's own code. Each case fills an RGBA buffer, four bytes
 * a pixel and row by row, writes it, and compares size and every channel.
 */
using Brolly.Desktop.Graphics;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

public sealed class PngWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets a directory of its own and the fixed
    /// file name cannot clash.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brolly-png-tests-" + Guid.NewGuid().ToString("N"));

    public PngWriterTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A directory that cannot be removed must not fail a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, int, int, bool> Pictures => new()
    {
        // what, width, height, opaque (a screenshot) or with see-through pixels
        { "noise, opaque", 37, 23, true },
        { "noise with alpha", 16, 9, false },
        { "one pixel", 1, 1, true },
        { "one tall column", 1, 40, false },
        { "a screen's worth of gradient", 540, 96, true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_pixel_reads_back_as_written(string what, int width, int height, bool opaque)
    {
        // Seeded from the size, 37 by 23 giving 37023, so a failing case fails alike on the next
        // run.
        var rng = new Random(width * 1000 + height);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // One-pixel-wide pictures take noise whatever their label, since x * 255 / width
                // would be 0 all the way down.
                bool noise = what.StartsWith("noise", StringComparison.Ordinal) || width == 1;
                // noise defeats every filter; the gradient is what the row filters are for
                rgba[i] = (byte)(noise ? rng.Next(256) : x * 255 / width);
                rgba[i + 1] = (byte)(noise ? rng.Next(256) : y * 255 / height);
                rgba[i + 2] = (byte)(noise ? rng.Next(256) : (x + y) & 0xFF);
                rgba[i + 3] = opaque ? (byte)255 : (byte)rng.Next(256);
            }
        string path = Path.Combine(dir, "p.png");

        PngWriter.Write(path, rgba, width, height);

        Image img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (img.Width, img.Height));
            // Mismatches are counted rather than asserted singly, so the message tells how much of
            // the picture is wrong.
            int differ = 0;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    Color c = Raylib.GetImageColor(img, x, y);
                    int i = (y * width + x) * 4;
                    if (c.R != rgba[i] || c.G != rgba[i + 1] || c.B != rgba[i + 2] || c.A != rgba[i + 3]) differ++;
                }
            Assert.True(differ == 0, $"{what}: {differ} of {width * height} pixels read back otherwise");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
