using Brolly.Game.Autoplay;
using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary>
/// The fairness rule played out: the real game, TAP TO PLAY, then no input. The level with all its enemies must not
/// be lost within <see cref="Fairness.IdleSeconds"/>, and every enemy that moved is played again alone for
/// <see cref="Fairness.ReachSeconds"/>: one that reaches the character in that time must have stood wholly in the
/// view at TAP TO PLAY. The proof and <c>--validate-levels</c> run it over every level.
/// </summary>
public static class IdleCheck
{
    /// <summary>Checks level index <paramref name="level"/> (0 the tutorial) of <paramref name="options"/>' levels,
    /// timing each enemy up to <paramref name="horizon"/> seconds (the rule's own by default).</summary>
    public static IdleReport Run(SessionOptions options, int level, float horizon = Fairness.ReachSeconds)
    {
        var lib = options.Library ?? LevelLibrary.Load(options.LevelsDirectory);
        options = options with { Library = lib, DataDirectory = null, ResetProgress = false, Level = level };
        var data = level == 0 ? lib.Tutorial : lib.Levels[level % lib.Levels.Count];
        var all = Play(options, data, null, horizon);
        var enemies = new List<IdleEnemy>();
        for (int i = 0; i < all.Fits.Count; i++)
        {
            float? reached = null;
            // One that stood still with the character in plain sight never sets off while it stands there.
            if (all.Moved(i) || all.StruckBy == i) reached = Play(options, data, i, horizon).StruckAfter;
            enemies.Add(new IdleEnemy(i, reached, all.Fits[i].How, all.Fits[i].Edge));
        }
        return new IdleReport(all.StruckAfter, all.StruckBy, enemies);
    }

    /// <summary>One idle run from a fresh start of the game, to the strike or <paramref name="horizon"/> seconds.</summary>
    static IdleHand Play(SessionOptions options, LevelData data, int? only, float horizon)
    {
        using var session = GameSession.Create(options);
        var hand = new IdleHand(session.Scene, data, only);
        // The ready view comes up within a couple of seconds; a level that never offers TAP TO PLAY ends the run.
        int frames = (int)((IdleHand.SettleSeconds + 10f + horizon) / HeadlessRunner.FrameTime);
        for (int i = 0; i < frames && hand.StruckAfter == null && hand.Seconds <= horizon + 0.05f; i++)
        {
            hand.BeforeFrame();
            session.Scene.Frame(HeadlessRunner.FrameTime);
        }
        return hand;
    }
}
