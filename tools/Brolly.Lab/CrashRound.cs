namespace Brolly.Lab;

/// <summary>One start-and-kill of the game.</summary>
public sealed record CrashRound(int Round, double KilledAfter, bool KilledBeforePlay, bool ExitedAlone, int ShownLines,
    long LastShownCoin, long LastShownLevel, long SavedCoin, long SavedLevel, CrashHarness.RoundKind Kind = CrashHarness.RoundKind.Play);
