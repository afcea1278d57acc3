using System.Numerics;

namespace Brolly.Game.Levels;

/// <summary>
/// How soon an enemy can reach the character standing still at the start, counted from TAP TO PLAY, worked out from
/// the level alone the way the enemy plays: it stands, or walks its patrol, until the character is within its detect
/// distance or further up the arena than it is; then it runs the shortest way round walls, obstacles and the closed
/// gate, speeding up from a stand as the navigation does, faster the further off it is, and strikes within
/// <see cref="AttackReach"/>. The enemy's own code reads its reach and chase numbers from here.
/// </summary>
public static class EnemyReach
{
    /// <summary>Reach at which a chasing enemy strikes.</summary>
    public const float AttackReach = 0.85f;
    /// <summary>Beyond this distance a chase speeds up with the distance (by the tuning's enemySpeedExponent a metre).</summary>
    public const float FarChase = 9f;
    /// <summary>How fast a walker gets up to speed, m/s², the navigation's own.</summary>
    const float Acceleration = 8f;
    const float Step = 1f / 60f;

    /// <summary>The seconds after TAP TO PLAY at which enemy <paramref name="index"/> of <paramref name="d"/> could strike
    /// the character left standing at the start; null when it cannot within <paramref name="horizon"/> seconds. Judged
    /// with <paramref name="tuning"/>'s speeds (the built-in ones when null).</summary>
    public static float? Seconds(LevelData d, int index, float horizon, Tuning? tuning = null) =>
        Seconds(d.enemies[index], Walkers(d), tuning ?? new Tuning(), horizon);

    /// <summary>The floor as the enemies walk it before the gate sinks.</summary>
    internal static WalkGrid Walkers(LevelData d) => new(d, LevelNavigation.Settings.AgentRadius, gateUp: true);

    internal static float? Seconds(EnemyData e, WalkGrid floor, Tuning tuning, float horizon)
    {
        var at = new Vector2(e.x, e.z);
        float walk = e.speed ?? tuning.enemyBaseSpeed, speed = 0;
        Vector2? a = e.patrolA is { } pa ? new(pa.x, pa.z) : null, b = e.patrolB is { } pb ? new(pb.x, pb.z) : null;
        bool towardsB = false;
        for (float t = 0; t <= horizon; t += Step)
        {
            // The character stands at the origin: it is seen within the detect distance, or from behind.
            if (at.Length() <= e.detectDistance || at.Y < 0) return Chase(at, speed, walk, tuning.enemySpeedExponent, floor, t, horizon);
            if (a == null || b == null) return null;
            // The patrol as the enemy walks it: to A unless already there, then to B, then round again.
            Vector2 goal;
            if (Vector2.Distance(at, a.Value) >= 1f && !towardsB) goal = a.Value;
            else if (Vector2.Distance(at, b.Value) > 1f) { towardsB = true; goal = b.Value; }
            else { towardsB = false; continue; }
            float left = Vector2.Distance(at, goal);
            speed = MathF.Min(MathF.Min(speed + Acceleration * Step, walk), MathF.Sqrt(2f * Acceleration * left));
            at = left <= speed * Step ? goal : at + (goal - at) / left * speed * Step;
        }
        return null;
    }

    /// <summary>The run from where the chase starts, <paramref name="t"/> seconds in, to within striking reach.</summary>
    static float? Chase(Vector2 from, float speed, float walk, float exponent, WalkGrid floor, float t, float horizon)
    {
        // No way round is shorter than the straight one, and a longer run takes longer: when even the straight run
        // is too slow, the way round is not looked for.
        if (Run(from.Length(), speed, walk, exponent, t, horizon) == null) return null;
        return floor.PathLength(from, Vector2.Zero) is { } way ? Run(way, speed, walk, exponent, t, horizon) : null;
    }

    /// <summary>The seconds at which a run of <paramref name="way"/> metres, begun at <paramref name="t"/>, comes
    /// within striking reach; null past <paramref name="horizon"/>.</summary>
    static float? Run(float way, float speed, float walk, float exponent, float t, float horizon)
    {
        // The way left stands in for the distance the chase speeds up by: never shorter, so never slower.
        for (float left = way; left > AttackReach; t += Step)
        {
            if (t > horizon) return null;
            float wanted = left > FarChase ? walk + left * exponent : walk;
            speed = MathF.Min(MathF.Min(speed + Acceleration * Step, wanted), MathF.Sqrt(2f * Acceleration * left));
            left -= speed * Step;
        }
        return t;
    }
}
