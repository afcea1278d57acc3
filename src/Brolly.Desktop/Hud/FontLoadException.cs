namespace Brolly.Desktop.Hud;

/// <summary>The game's own font could not be read or baked; the game stops rather than draw with another.</summary>
public sealed class FontLoadException : Exception
{
    public FontLoadException(string path, string reason) : base($"the game's font {path} could not be loaded: {reason}")
    {
        Path = path;
        Reason = reason;
    }

    public string Path { get; }
    public string Reason { get; }
}
