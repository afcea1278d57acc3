using System.Diagnostics;
using System.Globalization;
using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Bench;

/// <summary>
/// Where the time of the level proof's plays goes, in one process: each listed level played by the exact autoplayer
/// and by every hand over the seeds, as <c>--prove-levels</c> plays them. Prints, per hand, the plays, the mean
/// milliseconds of a play split into building the level, the autoplayer's own work (watching and planning) and the
/// game's frames, and the frames a play runs. The proof's own wall time is what <c>--prove-levels</c> prints.
/// Usage: proof-plays [--levels 1,10,33,58] [--seeds 10]
/// </summary>
public static class ProofPlays
{
    public static int Run(string[] args)
    {
        var lib = LevelLibrary.Load();
        var levels = new List<int> { 1, 10, 33, 58 };
        int seeds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = BenchArgs.Levels(args[i], BenchArgs.Value(args, ref i), 0, lib.Levels.Count); break;
                case "--seeds": seeds = BenchArgs.Count(args[i], BenchArgs.Value(args, ref i), max: 200); break;
                default: throw BenchArgs.Unknown(args[i]);
            }
        }
        var hands = new List<HandSkill?> { null };
        hands.AddRange(HandSkill.All);
        Console.WriteLine($"levels {string.Join(",", levels)}, {seeds} seeds a hand (the exact autoplayer once a level)");
        Console.WriteLine("hand      plays   build ms   autoplayer ms   frames ms   frames a play");
        var clock = Stopwatch.StartNew();
        foreach (var skill in hands)
        {
            double build = 0, auto = 0, frames = 0;
            long frameCount = 0;
            int plays = 0;
            foreach (int level in levels)
                for (ulong seed = 1; seed <= (skill == null ? 1UL : (ulong)seeds); seed++)
                {
                    var t = Stopwatch.GetTimestamp();
                    using var session = GameSession.Create(new SessionOptions { Library = lib, Seed = seed, Level = level });
                    build += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                    var scene = session.Scene;
                    var player = new Autoplayer(scene, skill == null ? null : new HumanHand(skill, seed));
                    int settle = -1, most = (int)((player.TimeLimit + 30) / HeadlessRunner.FrameTime);
                    for (int f = 0; f < most; f++)
                    {
                        t = Stopwatch.GetTimestamp();
                        player.BeforeFrame();
                        auto += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                        t = Stopwatch.GetTimestamp();
                        scene.Frame(HeadlessRunner.FrameTime);
                        frames += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                        frameCount++;
                        // As the proof does: the coins still flying settle before the play ends.
                        if (player.Outcome != AutoplayOutcome.Playing && settle < 0) settle = 150;
                        if (settle > 0 && --settle == 0) break;
                    }
                    plays++;
                }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{skill?.Name ?? "exact",-8} {plays,6} {build / plays,10:0.0} {auto / plays,15:0.0} {frames / plays,11:0.0} {(double)frameCount / plays,15:0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all plays in {clock.Elapsed.TotalSeconds:0.0} s on one core"));
        return 0;
    }
}
