using Brolly.Engine.Scenes;
using Brolly.Engine.Services;

namespace Brolly.Game.Menu;

/// <summary>
/// The player's own settings, kept in the settings file beside the progress: master volume (0–100), mute, shadow
/// quality (0 off, 1 hard, 2 soft), fullscreen, and the window's place and size. The settings screen writes them;
/// the desktop reads them every frame.
/// </summary>
public static class PlayerPrefs
{
    public const string Volume = "Volume";
    public const string Mute = "Mute";
    public const string Shadows = "Shadows";
    public const string Fullscreen = "Fullscreen";
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";

    public const int DefaultVolume = 80;
    /// <summary>Soft shadows unless the player (or the command line) chose otherwise.</summary>
    public const int DefaultShadows = 2;
    public static readonly string[] ShadowNames = { "Off", "Hard", "Soft" };

    /// <summary>The names a person may type into the settings file for a setting's values: <c>Shadows=Soft</c>.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> Words = new Dictionary<string, IReadOnlyList<string>>
    {
        [Shadows] = ShadowNames,
    };

    public static int GetVolume(Settings s) => Math.Clamp(s.GetInt(Volume, DefaultVolume), 0, 100);
    public static void SetVolume(Settings s, int v) => s.SetInt(Volume, Math.Clamp(v, 0, 100));
    public static bool IsMuted(Settings s) => s.GetInt(Mute) != 0;
    public static int GetShadows(Settings s) => Math.Clamp(s.GetInt(Shadows, DefaultShadows), 0, 2);
    public static bool IsFullscreen(Settings s) => s.GetInt(Fullscreen) != 0;

    /// <summary>The loudness sounds play at now: 0 while muted or paused.</summary>
    public static float Loudness(Scene scene) =>
        scene.Time.Paused || IsMuted(scene.Settings) ? 0f : GetVolume(scene.Settings) / 100f;
}
