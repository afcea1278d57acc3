using System.Globalization;

namespace Brolly.Game.Levels;

/// <summary>
/// The rule every level keeps, shipped, made in the editor or by a program: a player who does nothing for
/// <see cref="IdleSeconds"/> after TAP TO PLAY has not lost, and an enemy that can reach the character within
/// <see cref="ReachSeconds"/> of TAP TO PLAY stands wholly in the first view (<see cref="FirstView"/>) with
/// <see cref="ThrowRoom"/> of ground round it on screen, room to paint a path past it. The validator judges it from
/// the level's geometry (<see cref="EnemyReach"/>); the idle check plays the level to see it hold.
/// </summary>
public static class Fairness
{
    public const float IdleSeconds = 3f, ReachSeconds = 4f;
    /// <summary>Metres of ground round an enemy's feet the first view must show.</summary>
    public const float ThrowRoom = 1f;

    /// <summary>What is unfair about an enemy that reaches the character <paramref name="reach"/> seconds after TAP TO
    /// PLAY (null: not within <see cref="ReachSeconds"/>) and sits in the first view as <paramref name="fit"/> says
    /// (asked only when it matters); null when it is fair.</summary>
    public static string? Judge(float? reach, Func<ViewFit> fit)
    {
        if (reach is not { } t || t > ReachSeconds) return null;
        if (t < IdleSeconds)
            return Say($"can reach the character {t:0.0} s after TAP TO PLAY: a player who waits {IdleSeconds:0} s would lose (move it further off)");
        var where = fit();
        if (where.Holds) return null;
        return Say($"can reach the character {t:0.0} s after TAP TO PLAY but stands {where.Said}; an enemy that can reach the character within {ReachSeconds:0} s must stand wholly in it (move it into the view, or further off)");
    }

    static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
