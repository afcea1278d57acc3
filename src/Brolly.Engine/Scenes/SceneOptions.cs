namespace Brolly.Engine.Scenes;

public sealed class SceneOptions
{
    /// <summary>Where settings, analytics and logs are written; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }
    public ulong Seed { get; init; } = 1;
    public bool EchoLog { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Turns on the developers' keys (a key that wins or fails the run, Escape held to quit); off for players.</summary>
    public bool DeveloperKeys { get; init; }
    /// <summary>Per setting, the names a person may type for its values in the settings file (index = value).</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>>? SettingWords { get; init; }
}
