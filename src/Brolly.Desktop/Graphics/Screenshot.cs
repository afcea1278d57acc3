using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Writes what is on screen to a PNG. Called after drawing and before EndDrawing: TakeScreenshot drops
/// directories, misses the unflushed batch and doubles its size on high-DPI screens, so we read the framebuffer ourselves.
/// The PNG is written by <see cref="PngWriter"/>, several times faster than raylib's encoder.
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
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) return ExportImage(img, full) && File.Exists(full);
            unsafe { PngWriter.Write(full, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height); }
            return File.Exists(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        finally
        {
            UnloadImage(img);
        }
    }
}
