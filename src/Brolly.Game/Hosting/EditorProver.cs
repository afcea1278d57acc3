using Brolly.Game.Autoplay;
using Brolly.Game.Editor;
using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary>The editor's proof of a level, headless: the exact autoplayer over seeds 1 to n, then the campaign's proof
/// (the exact autoplayer and the imprecise hands), which gives the difficulty score. The level is the library's first.</summary>
internal static class EditorProver
{
    /// <summary>Seeds each imprecise hand of the campaign's proof plays.</summary>
    public const int HandSeeds = 2;

    public static ProofResult Prove(LevelLibrary library, int seeds, Action stepDone, CancellationToken stop)
    {
        var runs = new List<LevelResult>();
        for (ulong s = 1; s <= (ulong)seeds; s++)
        {
            stop.ThrowIfCancellationRequested();
            runs.Add(HeadlessRunner.PlayLevel(new SessionOptions { Library = library, Seed = s }, 1));
            stepDone();
        }
        stop.ThrowIfCancellationRequested();
        var campaign = LevelProver.Prove(new SessionOptions { Library = library }, 1, HandSeeds);
        stepDone();
        return new ProofResult(runs, campaign);
    }
}
