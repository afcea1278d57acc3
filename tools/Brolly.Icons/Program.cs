using Brolly.Desktop.Graphics;
using Raylib_cs;

namespace Brolly.Icons;

/// <summary>Writes the umbrella icon as brolly-N.png at every shipped size into a folder (default release/icons).
/// Run it after changing <see cref="UmbrellaIcon"/> and commit the PNGs; a test checks they match the code.</summary>
public static class Program
{
    public static unsafe int Main(string[] args)
    {
        if (args.Length > 1 || args is ["-h" or "--help"])
        {
            Console.Error.WriteLine("usage: brolly-icons [DIR]   (default: release/icons)");
            return 2;
        }
        string dir = Path.GetFullPath(args.Length == 1 ? args[0] : Path.Combine("release", "icons"));
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in UmbrellaIcon.Sizes)
        {
            string path = Path.Combine(dir, UmbrellaIcon.FileName(size));
            byte[] rgba = UmbrellaIcon.Pixels(size);
            fixed (byte* data = rgba)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path))
                {
                    Console.Error.WriteLine($"error: could not write {path}");
                    return 1;
                }
            }
            Console.WriteLine($"wrote {path}");
        }
        return 0;
    }
}
