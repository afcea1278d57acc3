/*
 * Holds the totals of a random-input run and turns them into a verdict and one line of text; the
 * command line prints Summary and derives its exit code from Passed.
 */
using System.Globalization;

namespace Brolly.Lab;

public sealed record MonkeyReport(int Frames, int Sessions, int LevelsCovered, IReadOnlyDictionary<string, int> Actions,
    int RunsStarted, int Outcomes, int Rebuilds, IReadOnlyList<string> Violations, int ViolationCount, TimeSpan Elapsed)
{
    public int Throws { get; init; }
    public int KnockOuts { get; init; }
    public int SlowMotionFrames { get; init; }

    /// <summary>
    /// Judged by the total count, not by the length of the Violations list, which Summary reports
    /// separately as distinct.
    /// </summary>
    public bool Passed => ViolationCount == 0;

    public string Summary
    {
        get
        {
            // Sorted by ordinal key so that equal counts read the same whatever the dictionary's
            // order.
            var acts = string.Join(", ", Actions.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key} {a.Value}"));
            return string.Create(CultureInfo.InvariantCulture,
                $"{Frames} frames of random input in {Elapsed.TotalSeconds:0.0} s over {Sessions} sessions covering {LevelsCovered} levels: {RunsStarted} runs started, {Outcomes} outcomes, {Rebuilds} rebuilds, {Throws} throws, {KnockOuts} knock-outs, {SlowMotionFrames} frames in slow motion; {ViolationCount} invariant violations ({Violations.Count} distinct); actions: {acts}");
        }
    }
}
