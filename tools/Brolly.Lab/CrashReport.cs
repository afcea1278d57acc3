/*
 * Holds the totals and per-round details of a finished crash test, with a pass verdict and a
 * one-line summary for printing.
 */
using System.Globalization;

namespace Brolly.Lab;

public sealed record CrashReport(int Rounds, IReadOnlyList<CrashRound> Details, IReadOnlyList<string> Failures,
    int KilledBeforePlay, int ExitedAlone, long FinalCoin, long FinalLevel, int BadAnalyticsLines, TimeSpan Elapsed)
{
    /// <summary>
    /// Unreadable analytics lines do not affect the verdict; they show only in Summary.
    /// </summary>
    public bool Passed => Failures.Count == 0;

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"{Rounds} kill rounds in {Elapsed.TotalSeconds:0} s ({KilledBeforePlay} killed during start-up, {ExitedAlone} ended on their own): " +
        $"{Failures.Count} failures; saved coins {FinalCoin}, level index {FinalLevel}; {BadAnalyticsLines} unreadable analytics lines");
}
