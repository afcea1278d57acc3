using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>Gives the open window the umbrella icon, at the sizes a window manager picks from.</summary>
public static class WindowIcon
{
    private static readonly int[] Sizes = { 16, 32, 48, 64, 128 };

    public static unsafe void Apply()
    {
        var pinned = new GCHandle[Sizes.Length];
        var images = new Image[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                pinned[i] = GCHandle.Alloc(UmbrellaIcon.Pixels(Sizes[i]), GCHandleType.Pinned);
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
