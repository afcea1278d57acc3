namespace Brolly.Game.Autoplay;

/// <summary>
/// What the proof found on one level: the exact autoplayer's play and the imprecise hands' plays over several seeds,
/// the par they prove (the fewest throws of a won play) and the difficulty figure drawn from them.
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

    /// <summary>The par the plays prove: the fewest throws any of them won in (a hand did it, so a good player can);
    /// null when no play was won.</summary>
    public int? ProvedPar => Fewest;

    /// <summary>How many plays won within the proved par.</summary>
    public int AtProvedPar => AllRuns().Count(r => r.Won && r.Throws <= ProvedPar);

    /// <summary>How many plays there were, the exact autoplayer's included.</summary>
    public int Plays => Hands.Count + 1;

    /// <summary>Share of <paramref name="hand"/>'s plays won (0 when it has none).</summary>
    public float WinRate(string hand)
    {
        int all = 0, won = 0;
        foreach (var r in Hands) if (r.Hand == hand) { all++; if (r.Won) won++; }
        return all > 0 ? (float)won / all : 0f;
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

    /// <summary>Why the level fails the proof: empty when some play wins it within par.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            var p = new List<string>();
            if (Fewest is not { } fewest) p.Add("no play wins it");
            else if (fewest > Par) p.Add($"par {Par} is not reached: the fewest throws of a won play are {fewest}");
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
