/*
 * Carries the samples and derived figures of a soak run and renders them on demand as one
 * culture-invariant line of text.
 */
using System.Globalization;

namespace Brolly.Lab;

/// <summary>
/// The growth and maximum figures are stored as passed in; nothing here recomputes them from
/// Samples.
/// </summary>
public sealed record SoakReport(IReadOnlyList<SoakSample> Samples, int WarmUpRebuilds, long ManagedGrowth, double BytesPerRebuild,
    int ObjectGrowth, int MaxCoins, int MaxBrushes, int MaxSplines, TimeSpan Elapsed)
{
    public string Summary
    {
        get
        {
            // Without samples this is the all-zero default, and Math.Max below divides by 1 to
            // keep the time per rebuild finite; 500 rebuilds in 2 s give 4.00 ms each.
            var last = Samples.Count > 0 ? Samples[^1] : default;
            return string.Create(CultureInfo.InvariantCulture,
                $"{last.Rebuilds} rebuilds in {Elapsed.TotalSeconds:0.0} s ({Elapsed.TotalMilliseconds / Math.Max(1, last.Rebuilds):0.00} ms each): " +
                $"after a warm-up of {WarmUpRebuilds}, managed memory grew {ManagedGrowth / 1024.0:0.0} KiB ({BytesPerRebuild:0.0} bytes per rebuild), " +
                $"objects grew {ObjectGrowth}; largest pools: {MaxCoins} coins, {MaxBrushes} brush marks, {MaxSplines} path splines; " +
                $"last sample: {last.Objects} objects, {last.Behaviours} behaviour slots, {last.Roots} top-level objects, {last.ManagedBytes / 1048576.0:0.0} MiB");
        }
    }
}
