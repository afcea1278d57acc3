namespace Brolly.Engine.Services;

/// <summary>Why the data folder cannot be written just now, in the player's words, and what would fix it.</summary>
public sealed record SaveFailure(string Folder, string Reason, string Advice)
{
    /// <summary>Reads a failed write's exception as a reason and a remedy.</summary>
    public static SaveFailure From(string folder, Exception ex) => ex switch
    {
        DataFileException d => new(folder, d.Reason, "remove it or choose another folder with --data-dir"),
        IOException { HResult: 28 } => new(folder, "the disk is full", "free some space"),
        IOException { HResult: 122 } => new(folder, "the disk quota is used up", "free some space"),
        IOException { HResult: 30 } => new(folder, "the disk is read-only", "choose another folder with --data-dir"),
        UnauthorizedAccessException => new(folder, "the folder may not be written", "check its permissions or choose another folder with --data-dir"),
        DirectoryNotFoundException or FileNotFoundException => new(folder, "the folder cannot be made there", "move what is in its way or choose another folder with --data-dir"),
        _ => new(folder, PrintableText.Escape(ex.Message), "check the folder or choose another one with --data-dir"),
    };

    public override string ToString() => $"progress is not being saved to {Folder}: {Reason}; {Advice} (saving resumes by itself)";
}
