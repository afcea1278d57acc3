namespace Brolly.Engine.Services;

/// <summary>A file from outside that is refused before it is read through: what it is and why.</summary>
public sealed class DataFileException(string path, string reason) : IOException($"{path} {reason}")
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}
