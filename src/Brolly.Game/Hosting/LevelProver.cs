/*
 * Plays one level headless many times and gathers the results into a single proof record. Prove
 * fixes the session options, then calls Run once without a hand and once per skill and seed, one
 * after another. Run turns each play into a ProofRun.
 */
using Brolly.Game.Autoplay;
using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary>Proves one level: the exact autoplayer once, then every <see cref="HandSkill"/> with seeds 1 to n.</summary>
public static class LevelProver
{
    public static LevelProof Prove(SessionOptions options, int level, int seeds)
    {
        var lib = options.Library ?? LevelLibrary.Load(options.LevelsDirectory);
        // Every play shares the one loaded library, and with no data directory progress stays in
        // memory, so proving leaves saved progress alone.
        options = options with { Library = lib, DataDirectory = null, ResetProgress = false };
        var exact = Run(options, level, null, "exact", 1);
        var hands = new List<ProofRun>();
        // Clamping comes before the cast because a negative count would become a huge ulong; zero
        // seeds leaves only the exact play.
        foreach (var skill in HandSkill.All)
            for (ulong s = 1; s <= (ulong)Math.Max(0, seeds); s++) hands.Add(Run(options, level, skill, skill.Name, s));
        // Index 0 is the tutorial and others wrap: with 30 levels, 29 picks Levels[29] and 30
        // picks Levels[0].
        var data = level == 0 ? lib.Tutorial : lib.Levels[level % lib.Levels.Count];
        string file = level == 0 ? "tutorial.json" : lib.LevelFiles.Count > 0 ? lib.LevelFiles[level % lib.LevelFiles.Count] : "";
        return new LevelProof(level, file, data.name, data.chapter ?? "", data.intro, data.Par, exact, hands);
    }

    static ProofRun Run(SessionOptions options, int level, HandSkill? skill, string name, ulong seed)
    {
        // The seed drives both the hand and the session, so each numbered play gets its own pair.
        var hand = skill == null ? null : new HumanHand(skill, seed);
        var r = HeadlessRunner.PlayLevel(options with { Seed = seed }, level, hand: hand);
        return new ProofRun(name, seed, r.Completed, r.Throws, r.Seconds);
    }
}
