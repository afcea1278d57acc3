namespace Brolly.Game.Autoplay;

/// <summary>
/// What the proof found on one level: the exact autoplayer's play (the proof that it can be won, and at par) and the
/// imprecise hands' plays over several seeds, with the difficulty figure drawn from them.
/// <para>Difficulty = T + 6 × L. T is the median cost of the hands' plays, where a won play costs its throws (at most
/// 8: a hand that keeps missing is not worth more) and a lost one that + 3 (the retry it needs). L is the share of plays lost, weighted by who lost them: a loss of
/// the steady hand counts 3, of the casual hand 2, of the clumsy hand 1, over 6. So a level every hand wins in one
/// throw scores 1, and one nobody can win at all scores above 10.</para>
/// </summary>
public sealed record LevelProof(int Level, string File, string Name, string Chapter, string? Intro, int Par, ProofRun Exact, IReadOnlyList<ProofRun> Hands)
{
    public const int LossCost = 3, MostThrowsCounted = 8;
    public const float LossWeight = 6f;

    static readonly Dictionary<string, int> Weights = new(StringComparer.Ordinal) { ["steady"] = 3, ["casual"] = 2, ["clumsy"] = 1 };

    /// <summary>Fewest throws of a won play, by any hand; null when no play was won.</summary>
    public int? Fewest
    {
        get
        {
            int? best = null;
            foreach (var r in AllRuns()) if (r.Won && (best == null || r.Throws < best)) best = r.Throws;
            return best;
        }
    }

    /// <summary>Median throws of the won plays (exact and hands); null when no play was won.</summary>
    public float? Median => MedianOf(AllRuns().Where(r => r.Won).Select(r => (float)r.Throws).ToList());

    public float Difficulty
    {
        get
        {
            float t = MedianOf(Hands.Select(Cost).ToList()) ?? Cost(Exact);
            float lost = 0, all = 0;
            foreach (var r in Hands)
            {
                int w = Weights.GetValueOrDefault(r.Hand, 1);
                all += w;
                if (!r.Won) lost += w;
            }
            return t + LossWeight * (all > 0 ? lost / all : 0f);
        }
    }

    /// <summary>Why the level fails the proof: empty when the exact autoplayer wins it within par.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            var p = new List<string>();
            if (!Exact.Won) p.Add("the exact autoplayer cannot win it");
            else if (Exact.Throws > Par) p.Add($"par {Par} is not reached: the exact autoplayer needs {Exact.Throws} throws");
            return p;
        }
    }

    static float Cost(ProofRun r) => Math.Min(r.Throws, MostThrowsCounted) + (r.Won ? 0 : LossCost);

    IEnumerable<ProofRun> AllRuns() => Hands.Prepend(Exact);

    static float? MedianOf(List<float> v)
    {
        if (v.Count == 0) return null;
        v.Sort();
        int m = v.Count / 2;
        return v.Count % 2 == 1 ? v[m] : (v[m - 1] + v[m]) / 2f;
    }
}
