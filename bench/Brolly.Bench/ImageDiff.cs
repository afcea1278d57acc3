using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Bench;

/// <summary>
/// How far two pictures of the same size differ, for checking that a change to the renderer kept the look: the mean
/// and largest difference of a channel (0–255), and how many pixels differ by more than 2 and by more than 16 in any
/// channel. With a third file, writes the difference eight times brighter, so even a faint change shows.
/// Usage: image-diff BEFORE.png AFTER.png [DIFF.png]
/// </summary>
public static unsafe class ImageDiff
{
    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: image-diff BEFORE.png AFTER.png [DIFF.png]"); return 2; }
        SetTraceLogLevel(TraceLogLevel.Warning);
        Image a = LoadImage(args[0]), b = LoadImage(args[1]);
        try
        {
            if (a.Width == 0 || b.Width == 0) { Console.Error.WriteLine($"error: could not read {(a.Width == 0 ? args[0] : args[1])}"); return 1; }
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.Error.WriteLine($"error: {args[0]} is {a.Width}x{a.Height}, {args[1]} is {b.Width}x{b.Height}");
                return 1;
            }
            Color* ca = LoadImageColors(a), cb = LoadImageColors(b);
            int n = a.Width * a.Height, over2 = 0, over16 = 0, max = 0;
            long sum = 0;
            Image diff = GenImageColor(a.Width, a.Height, Color.Black);
            for (int i = 0; i < n; i++)
            {
                int dr = Math.Abs(ca[i].R - cb[i].R), dg = Math.Abs(ca[i].G - cb[i].G), db = Math.Abs(ca[i].B - cb[i].B);
                int d = Math.Max(dr, Math.Max(dg, db));
                sum += dr + dg + db;
                max = Math.Max(max, d);
                if (d > 2) over2++;
                if (d > 16) over16++;
                if (args.Length > 2 && d > 0)
                    ImageDrawPixel(ref diff, i % a.Width, i / a.Width, new Color((byte)Math.Min(255, dr * 8), (byte)Math.Min(255, dg * 8), (byte)Math.Min(255, db * 8), (byte)255));
            }
            UnloadImageColors(ca);
            UnloadImageColors(cb);
            if (args.Length > 2) ExportImage(diff, args[2]);
            UnloadImage(diff);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{a.Width}x{a.Height}: mean {sum / (3.0 * n):F3}, max {max}, pixels off by more than 2: {over2} ({100.0 * over2 / n:F3} %), by more than 16: {over16} ({100.0 * over16 / n:F3} %)"));
            return 0;
        }
        finally
        {
            UnloadImage(a);
            UnloadImage(b);
        }
    }
}
