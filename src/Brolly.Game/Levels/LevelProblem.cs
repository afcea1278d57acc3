using System.Text.Json;

namespace Brolly.Game;

/// <summary>A refused level file: which file, which field, what is wrong.</summary>
public sealed record LevelProblem(string File, string Field, string Message)
{
    public override string ToString() => $"{File}: {Field}: {Message}";
}
