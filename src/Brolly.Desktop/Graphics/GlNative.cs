using System.Runtime.InteropServices;

namespace Brolly.Desktop.Graphics;

/// <summary>The few GL calls rlgl does not expose: depth-compare sampling for the shadow map, and waiting for the GL.</summary>
internal static class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    private const int TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E;
    private const int TextureCompareFunc = 0x884D, Lequal = 0x0203;
    private const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;

    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1")] private static extern void glFinish();

    /// <summary>Waits until the GL has drawn everything sent so far (timings only); nothing where GL is out of reach.</summary>
    public static void Finish()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { glFinish(); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Turns a depth texture into a shadow sampler with 2×2 hardware filtering. False when GL is out of reach.</summary>
    public static bool MakeShadowSampler(uint textureId)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            glBindTexture(Texture2D, textureId);
            glTexParameteri(Texture2D, TextureMinFilter, Linear);
            glTexParameteri(Texture2D, TextureMagFilter, Linear);
            glTexParameteri(Texture2D, TextureWrapS, ClampToEdge);
            glTexParameteri(Texture2D, TextureWrapT, ClampToEdge);
            glTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, TextureCompareFunc, Lequal);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
