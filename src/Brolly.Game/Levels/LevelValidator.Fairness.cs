using System.Numerics;

namespace Brolly.Game.Levels;

public static partial class LevelValidator
{
    /// <summary>The fairness rule as the level's geometry tells it, enemy by enemy, with the built-in tuning: a
    /// folder's own tuning.json does not change what its level files may hold (the idle check plays with it).</summary>
    static void Fair(Check c, LevelData d)
    {
        var floor = EnemyReach.Walkers(d);
        var tuning = new Tuning();
        for (int i = 0; i < d.enemies.Count; i++)
        {
            var e = d.enemies[i];
            var reach = EnemyReach.Seconds(e, floor, tuning, Fairness.ReachSeconds);
            if (Fairness.Judge(reach, () => FirstView.Fit(new Vector2(e.x, e.z), e.Size)) is { } why) c.Bad($"enemies[{i}]", why);
        }
    }
}
