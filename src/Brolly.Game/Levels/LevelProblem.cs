using Brolly.Engine.Services;

namespace Brolly.Game.Levels;

/// <summary>A refused level file: which file, which field, what is wrong. Text taken from the file (a name, a field,
/// a value) is kept printable here, so a report line can neither drive the terminal nor split in two.</summary>
public sealed record LevelProblem
{
    public LevelProblem(string file, string field, string message)
    {
        File = PrintableText.Escape(file);
        Field = PrintableText.Escape(field);
        Message = PrintableText.Escape(message);
    }

    public string File { get; }
    public string Field { get; }
    public string Message { get; }

    public override string ToString() => $"{File}: {Field}: {Message}";
}
