using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Menu;

namespace Brolly.Game.Hosting;

/// <summary>The player's settings a window keeps and reads back: the shadow quality, fullscreen, how loud sounds play,
/// and the window's place and size, in the settings file beside the progress.</summary>
public static class WindowSettings
{
    /// <summary>0 off, 1 hard, 2 soft.</summary>
    public static int Shadows(Settings s) => PlayerPrefs.GetShadows(s);

    /// <summary>The player (or the command line) has chosen a shadow quality.</summary>
    public static bool HasShadows(Settings s) => s.HasKey(PlayerPrefs.Shadows);

    public static void SetShadows(Settings s, int quality) => s.SetInt(PlayerPrefs.Shadows, quality);

    public static bool IsFullscreen(Settings s) => PlayerPrefs.IsFullscreen(s);

    public static void ToggleFullscreen(Settings s) => s.SetInt(PlayerPrefs.Fullscreen, PlayerPrefs.IsFullscreen(s) ? 0 : 1);

    /// <summary>The loudness sounds play at now: 0 while muted or paused.</summary>
    public static float Loudness(Scene scene) => PlayerPrefs.Loudness(scene);

    /// <summary>Where the window was last, as saved (zeros when it never was).</summary>
    public static (int X, int Y, int Width, int Height) Placement(Settings s) =>
        (s.GetInt(PlayerPrefs.WindowX), s.GetInt(PlayerPrefs.WindowY), s.GetInt(PlayerPrefs.WindowWidth), s.GetInt(PlayerPrefs.WindowHeight));

    public static void KeepPlacement(Settings s, int x, int y, int width, int height)
    {
        s.SetInt(PlayerPrefs.WindowX, x);
        s.SetInt(PlayerPrefs.WindowY, y);
        s.SetInt(PlayerPrefs.WindowWidth, width);
        s.SetInt(PlayerPrefs.WindowHeight, height);
    }
}
