using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

public sealed record SessionOptions
{
    /// <summary>Where progress is saved; null keeps it in memory.</summary>
    public string? DataDirectory { get; init; }
    public string? LevelsDirectory { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>Start at this level index (0 = tutorial) instead of the saved one; the saved progress stays as it is
    /// (a win there saves as any win does).</summary>
    public int? Level { get; init; }
    public bool ResetProgress { get; init; }
    public bool EchoLog { get; init; }
    /// <summary>The developers' keys: C wins and F fails the run, Escape held quits.</summary>
    public bool DeveloperKeys { get; init; }
    public LevelLibrary? Library { get; init; }
    /// <summary>Where to say that progress cannot be saved (and that it can again), besides the log and the HUD.</summary>
    public TextWriter? SaveProblemsTo { get; init; }
}
