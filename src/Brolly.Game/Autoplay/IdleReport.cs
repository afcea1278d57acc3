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
    /// <summary>How the level breaks the fairness rule, each line "field: reason" as the validator says it; empty
    /// when it keeps it.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            var p = new List<string>();
            foreach (var e in Enemies)
                if (Fairness.Judge(e.ReachedAfter, () => e.Fit) is { } why) p.Add($"enemies[{e.Index}]: {why}");
            // Enemies on the field together can do what none does alone (one drives another into the character).
            if (LostAfter is { } t && t < Fairness.IdleSeconds && p.Count == 0)
                p.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{(LostTo is { } i ? $"enemies[{i}]" : "$")}: with no input the run is lost {t:0.0} s after TAP TO PLAY, sooner than {Fairness.IdleSeconds:0} s"));
            return p;
        }
    }
}
