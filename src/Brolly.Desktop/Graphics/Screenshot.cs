using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Writes what is on screen to a PNG. Called after drawing and before EndDrawing: TakeScreenshot drops
/// directories, misses the unflushed batch and doubles its size on high-DPI screens, so we read the framebuffer ourselves.
/// </summary>
public static class Screenshot
{
    /// <summary>Saves the current frame to <paramref name="path"/> (made absolute); true when the file was written.</summary>
    public static bool Capture(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        Image img = LoadImageFromScreen();
        try
        {
            if (File.Exists(full)) File.Delete(full);
            return ExportImage(img, full) && File.Exists(full);
        }
        finally
        {
            UnloadImage(img);
        }
    }
}
