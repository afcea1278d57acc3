using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Desktop.Hud;
using Raylib_cs;

namespace Brolly.Icons;

/// <summary>Writes the umbrella icon as brolly-N.png at every shipped size into a folder (default release/icons), or
/// with --sprites the HUD's painted sprites as the pictures the game ships (default src/Brolly.Desktop/Sprites; needs a
/// display). Run it after changing <see cref="UmbrellaIcon"/> or <see cref="SpriteAtlas"/> and commit the PNGs; tests
/// check they match the code.</summary>
public static class Program
{
    public static unsafe int Main(string[] args)
    {
        if (args is ["--sprites", ..] && args.Length <= 2) return Sprites(args.Length == 2 ? args[1] : null);
        if (args.Length > 1 || args is ["-h" or "--help"])
        {
            Console.Error.WriteLine("usage: brolly-icons [DIR]   (default: release/icons)\n       brolly-icons --sprites [DIR]   (default: src/Brolly.Desktop/Sprites; needs a display)");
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

    private static int Sprites(string? dir)
    {
        dir = Path.GetFullPath(dir ?? Path.Combine("src", "Brolly.Desktop", "Sprites"));
        if (RaylibGuard.ProbeDisplay() is { } why)
        {
            Console.Error.WriteLine($"error: the sprites are painted in a window: {why} (run under xvfb-run)");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "brolly-icons");
        try
        {
            foreach (string path in SpriteAtlas.WritePictures(dir)) Console.WriteLine($"wrote {path}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }
}
