using Brolly.Game.Autoplay;

namespace Brolly.Game.Hosting;

/// <summary>One level on the difficulty curve, as the host draws it: its index, its score, its chapter, whether it
/// failed its proof and whether it brings in something new.</summary>
public sealed record CurvePoint(int Level, float Difficulty, string Chapter, bool Failed, bool NewIdea)
{
    internal static CurvePoint Of(LevelProof p) => new(p.Level, p.Difficulty, p.Chapter, p.Problems.Count > 0, p.Intro != null);
}
