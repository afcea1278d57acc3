using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>Gives the open window the umbrella icon, at the sizes a window manager picks from.</summary>
public static class WindowIcon
{
    private static readonly int[] Sizes = { 16, 32, 48, 64, 128 };

    /// <summary>The icon's pixels at each size; needs no window, so it can be drawn while the window opens.</summary>
    public static byte[][] Render()
    {
        var pixels = new byte[Sizes.Length][];
        for (int i = 0; i < Sizes.Length; i++) pixels[i] = UmbrellaIcon.Pixels(Sizes[i]);
        return pixels;
    }

    /// <summary>Hands the window the pixels <see cref="Render"/> drew.</summary>
    public static unsafe void Apply(byte[][] pixels)
    {
        var pinned = new GCHandle[Sizes.Length];
        var images = new Image[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                pinned[i] = GCHandle.Alloc(pixels[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pinned[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // GLFW copies the pixels, so they need to live only for the call
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in pinned)
                if (h.IsAllocated) h.Free();
        }
    }
}
