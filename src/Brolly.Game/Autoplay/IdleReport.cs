using System.Globalization;
using Brolly.Game.Levels;

namespace Brolly.Game.Autoplay;

/// <summary>One enemy in the idle check: how soon it reached the character on its own (null: not within the
/// check's seconds) and how the view held it at TAP TO PLAY.</summary>
public sealed record IdleEnemy(int Index, float? ReachedAfter, InView How, string Edge)
{
    public ViewFit Fit => new(How, Edge);
}

/// <summary>
/// What the idle check saw on one level: a player who touched nothing after TAP TO PLAY, with every enemy on the
/// field (struck when, and by whom), and each enemy that moved played again on its own to time it.
/// </summary>
public sealed record IdleReport(float? LostAfter, int? LostTo, IReadOnlyList<IdleEnemy> Enemies)
{
    /// <summary>How level file <paramref name="file"/> breaks the fairness rule, as the validator words it; empty
    /// when it keeps it.</summary>
    public List<LevelProblem> Problems(string file)
    {
        var p = new List<LevelProblem>();
        foreach (var e in Enemies)
            if (Fairness.Judge(e.ReachedAfter, () => e.Fit) is { } why) p.Add(new LevelProblem(file, $"enemies[{e.Index}]", why));
        // Enemies on the field together can do what none does alone (one shoves another into the character).
        if (LostAfter is { } t && t < Fairness.IdleSeconds && p.Count == 0)
            p.Add(new LevelProblem(file, LostTo is { } i ? $"enemies[{i}]" : "enemies",
                string.Create(CultureInfo.InvariantCulture, $"with no input the run is lost {t:0.0} s after TAP TO PLAY, sooner than {Fairness.IdleSeconds:0} s (move the enemies further off)")));
        return p;
    }
}
