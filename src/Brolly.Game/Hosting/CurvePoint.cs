using Brolly.Game.Autoplay;

namespace Brolly.Game.Hosting;

/// <summary>One level on the difficulty curve, as the host draws it: its index, its score, its chapter, whether it
/// failed its proof, whether it brings in something new, the par its plays prove (null: none won) and the share of
/// plays each hand of <see cref="Hands"/> won, in that order.</summary>
public sealed record CurvePoint(int Level, float Difficulty, string Chapter, bool Failed, bool NewIdea, int? Par = null, IReadOnlyList<float>? WinRates = null)
{
    /// <summary>The hands' names, steadiest first, in the order of <see cref="WinRates"/>.</summary>
    public static IReadOnlyList<string> Hands { get; } = HandSkill.All.Select(h => h.Name).ToArray();

    internal static CurvePoint Of(LevelProof p) =>
        new(p.Level, p.Difficulty, p.Chapter, p.Problems.Count > 0, p.Intro != null, p.ProvedPar, HandSkill.All.Select(h => p.WinRate(h.Name)).ToArray());
}
