/*
 * Measures managed allocation by differencing GC.GetAllocatedBytesForCurrentThread around the
 * parts of a frame, and files the differences under the phase that ThrowPhases reports before that
 * frame runs. Run fills one Tally from the headless sessions and a second from the window session,
 * then hands them to the print methods, which divide the sums by the phase's frame count. The
 * headless loop brackets scene.Frame directly, while the window pass works by subtraction between
 * two callbacks that share captured locals. The counter covers the calling thread only, so
 * allocations made on other threads do not show.
 */
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Bench;

/// <summary>
/// Bytes allocated per frame of play, by phase of a throw, with the autoplayer's own allocation counted apart:
/// every level played by the autoplayer headless (the game's frame alone), then, with <c>--window</c>, the same in
/// the window (the host's frame: input, scene, drawing, HUD), the window's own share split by stage of the host's
/// frame (the game's share is the rest). Frames of a rebuild (a level starting) are left out.
/// Usage: play-alloc [--window] [--window-only] [--window-frames N] [--types] [--stages]
/// (--stages: the scene's own count by stage of the frame and by behaviour or routine, for each phase)
/// </summary>
public static class PlayAlloc
{
    private const int Phases = ThrowPhases.Count;
    private static readonly string[] Names = ThrowPhases.Names;

    /// <summary>
    /// Sums for one pass, indexed by phase number; they stay raw totals until printing, so frames
    /// of unequal cost are weighted correctly.
    /// </summary>
    private sealed class Tally
    {
        /// <summary>
        /// In the headless pass Game is what scene.Frame allocated; in the window pass it is the
        /// remainder once the autoplayer's and the host's bytes are taken off.
        /// </summary>
        public readonly long[] Game = new long[Phases], Auto = new long[Phases];
        public readonly int[] Frames = new int[Phases];
        public readonly long[,] Stages = new long[Phases, FrameAllocations.StageCount];
        public readonly long[,] Host = new long[Phases, HostAllocations.StageCount];
        /// <summary>
        /// Select runs its lambda once per phase, giving separate dictionaries; Enumerable.Repeat
        /// would put the same one in every slot and mix the phases.
        /// </summary>
        public readonly Dictionary<string, long>[] Owners = Enumerable.Range(0, Phases).Select(_ => new Dictionary<string, long>()).ToArray();
        public int Rebuilds;

        /// <summary>Takes what the scene's own counter saw in the frame just run into the phase, and clears it.</summary>
        public void Take(Scene scene, ThrowPhase ph, bool count)
        {
            var a = scene.Allocations;
            // With count false the numbers are dropped but the counter is still cleared below,
            // otherwise a rebuild's bytes would land in the next frame's phase.
            if (count)
            {
                for (int s = 0; s < FrameAllocations.StageCount; s++) Stages[(int)ph, s] += a[(FrameAllocations.Stage)s];
                foreach (var (k, v) in a.ByOwner) Owners[(int)ph][k] = Owners[(int)ph].GetValueOrDefault(k) + v;
            }
            a.Clear();
        }

        /// <summary>Takes the host's own count of the frame just run into the phase, and clears it; returns its total.</summary>
        public long TakeHost(HostAllocations a, ThrowPhase ph, bool count)
        {
            // Read before Clear, and returned even for a frame that is not counted.
            long total = a.Total;
            if (count)
                for (int s = 0; s < HostAllocations.StageCount; s++) Host[(int)ph, s] += a[(HostAllocations.Stage)s];
            a.Clear();
            return total;
        }
    }

    /// <summary>
    /// Returns 0 once the chosen passes have printed; an unknown option throws before any level is
    /// built.
    /// </summary>
    public static int Run(string[] args)
    {
        bool windowOnly = false, window = false, stages = false, types = false;
        int windowFrames = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Sets both flags, because window alone decides whether the second pass runs and
                // windowOnly only suppresses the first.
                case "--window-only": windowOnly = window = true; break;
                case "--window": window = true; break;
                case "--stages": stages = true; break;
                case "--types": types = true; break;
                case "--window-frames": windowFrames = BenchArgs.Count(args[i], BenchArgs.Value(args, ref i)); break;
                default: throw BenchArgs.Unknown(args[i]);
            }
        }
        using var sampler = types ? new AllocationSampler() : null;

        var lib = LevelLibrary.Load();
        var headless = new Tally();
        // Level 0 is the tutorial and the upper bound is inclusive, so Count + 1 levels are
        // played, the number the title prints.
        for (int level = 0; level <= lib.Levels.Count && !windowOnly; level++)
        {
            using var session = GameSession.Create(new SessionOptions { Seed = 1, Level = level, Library = lib });
            var scene = session.Scene;
            scene.Allocations.Enabled = stages;
            var auto = new Autoplayer(scene);
            var phases = new ThrowPhases();
            int settle = -1;
            // The cap of 60 * 180 = 10,800 frames ends a level whose outcome never comes.
            for (int i = 0; i < 60 * 180; i++)
            {
                // Asked before the first reading, so whatever the phase tracker allocates is
                // charged to nobody.
                ThrowPhase ph = phases.Next(scene);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                auto.BeforeFrame();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // Sampling is switched on only around scene.Frame and only in phases other than
                // Other, which keeps the autoplayer and the menus out of the sampled types.
                if (sampler != null) sampler.Recording = ph != ThrowPhase.Other;
                scene.Frame(HeadlessRunner.FrameTime);
                if (sampler != null) sampler.Recording = false;
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                headless.Auto[(int)ph] += a1 - a0;
                headless.Game[(int)ph] += a2 - a1;
                headless.Frames[(int)ph]++;
                // Runs after the a2 reading, so the dictionary entries it may add are not counted
                // as the game's.
                if (stages) headless.Take(scene, ph, true);
                // The outcome's own frame uses up the first of the 150, so 149 more follow it
                // before the break; settle < 0 keeps the countdown from being restarted.
                if (auto.Outcome != AutoplayOutcome.Playing && settle < 0) settle = 150;
                if (settle > 0 && --settle == 0) break;
            }
        }
        if (!windowOnly)
        {
            Print($"headless, the autoplayer through all {lib.Levels.Count + 1} levels (game = scene.Frame)", headless);
            if (stages) PrintStages(headless);
            if (sampler != null) { Console.WriteLine("what the game's frames of play allocated (sampled):"); sampler.Print(); Console.WriteLine(); }
        }

        if (window)
        {
            var t = new Tally();
            using var session = GameSession.Create(new SessionOptions { Seed = 1, Level = 1, Library = lib });
            session.Scene.Allocations.Enabled = stages;
            var auto = new Autoplayer(session.Scene) { ContinueAfterOutcome = true };
            var phases = new ThrowPhases();
            // last is the reading at the end of the previous AfterFrame. Its starting 0 is never
            // used in a sum, because skip is true for the first frame.
            long autoBytes = 0, last = 0;
            ThrowPhase ph = ThrowPhase.Other;
            int levelSeen = -1;
            bool skip = true;
            DesktopHost.Run(session.Scene, new HostOptions
            {
                MaxFrames = windowFrames,
                FixedFrameTime = HeadlessRunner.FrameTime,
                Audio = false,
                BeforeFrame = h =>
                {
                    h.Allocations.Enabled = true;
                    ph = phases.Next(session.Scene);
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    auto.BeforeFrame();
                    autoBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                },
                AfterFrame = h =>
                {
                    // Taken first, so that the bookkeeping in the rest of this callback stays out
                    // of the frame's bytes.
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    int lvl = LevelManager.instance?.level ?? -1;
                    // the frame of a rebuild (and the first, which opens the window) does not count
                    if (lvl != levelSeen) { levelSeen = lvl; skip = true; phases.Reset(); auto.Reset(); t.Rebuilds++; }
                    // Called for skipped frames too, since it also empties the host's counter.
                    long own = t.TakeHost(h.Allocations, ph, !skip);
                    if (!skip)
                    {
                        t.Auto[(int)ph] += autoBytes;
                        // For example, 1,000 B since last, with 200 from the autoplayer and 300
                        // from the host, leaves 500 for the game.
                        t.Game[(int)ph] += now - last - autoBytes - own;
                        t.Frames[(int)ph]++;
                    }
                    if (stages) t.Take(session.Scene, ph, !skip);
                    skip = false;
                    // Must stay the last statement: anything allocated after this reading would be
                    // charged to the next frame's game share.
                    last = GC.GetAllocatedBytesForCurrentThread();
                },
            });
            Print($"in the window, {windowFrames} frames of the autoplayer's demo from level 1 ({t.Rebuilds} rebuild frames left out)", t, window: true);
            PrintHostStages(t);
            if (stages) PrintStages(t);
        }
        return 0;
    }

    /// <summary>The scene's own count, by stage of the frame and by behaviour or routine, for each phase of a throw.</summary>
    private static void PrintStages(Tally t)
    {
        // Stops short of Other, so only the phases numbered below it are listed.
        for (int i = 0; i < (int)ThrowPhase.Other; i++)
        {
            // A phase that had no frames divides by 1 and prints zeros instead of failing.
            int n = Math.Max(1, t.Frames[i]);
            var parts = new List<string>();
            for (int s = 0; s < FrameAllocations.StageCount; s++)
                if (t.Stages[i, s] > 0) parts.Add(FormattableString.Invariant($"{(FrameAllocations.Stage)s} {t.Stages[i, s] / (double)n:0.#}"));
            Console.WriteLine($"{Names[i]}: stages (B/frame) {(parts.Count == 0 ? "none" : string.Join(", ", parts))}");
            foreach (var (k, v) in t.Owners[i].OrderByDescending(p => p.Value).Take(12))
                Console.WriteLine(FormattableString.Invariant($"    {k}: {v / (double)n:0.#} B/frame ({v} B)"));
        }
        Console.WriteLine();
    }

    private static void Print(string title, Tally t, bool window = false)
    {
        Console.WriteLine(title);
        Console.WriteLine();
        if (window)
        {
            Console.WriteLine("| phase | frames | window B/frame | game B/frame | desktop B/frame | autoplayer B/frame |");
            Console.WriteLine("|---|---|---|---|---|---|");
        }
        else
        {
            Console.WriteLine("| phase | frames | game B/frame | autoplayer B/frame |");
            Console.WriteLine("|---|---|---|---|");
        }
        for (int i = 0; i < Phases; i++)
        {
            int n = Math.Max(1, t.Frames[i]);
            long host = 0;
            for (int s = 0; s < HostAllocations.StageCount; s++) host += t.Host[i, s];
            // These are integer divisions, each truncated by itself, so the window column can
            // exceed game plus desktop: 5 B and 5 B over 2 frames print as 5, 2 and 2.
            Console.WriteLine(window
                ? $"| {Names[i]} | {t.Frames[i]} | {(t.Game[i] + host) / n} | {t.Game[i] / n} | {host / n} | {t.Auto[i] / n} |"
                : $"| {Names[i]} | {t.Frames[i]} | {t.Game[i] / n} | {t.Auto[i] / n} |");
        }
        Console.WriteLine();
    }

    /// <summary>The desktop's share of the window's frame, by stage of the host's frame, for each phase.</summary>
    private static void PrintHostStages(Tally t)
    {
        Console.WriteLine("the desktop's share by stage (B/frame)");
        Console.WriteLine();
        var head = new List<string> { "phase" };
        for (int s = 0; s < HostAllocations.StageCount; s++) head.Add(StageName((HostAllocations.Stage)s));
        Console.WriteLine($"| {string.Join(" | ", head)} |");
        // One separator cell per heading, so the table keeps its shape if the number of host
        // stages changes.
        Console.WriteLine($"|{string.Concat(Enumerable.Repeat("---|", head.Count))}");
        for (int i = 0; i < Phases; i++)
        {
            int n = Math.Max(1, t.Frames[i]);
            var row = new List<string> { Names[i] };
            for (int s = 0; s < HostAllocations.StageCount; s++) row.Add(FormattableString.Invariant($"{t.Host[i, s] / (double)n:0.#}"));
            Console.WriteLine($"| {string.Join(" | ", row)} |");
        }
        Console.WriteLine();
    }

    /// <summary>
    /// Names three stages by hand, since lower-casing alone would print "shadowpass", "worldpass"
    /// and "hud"; a stage added later falls through to its lower-cased enum name.
    /// </summary>
    private static string StageName(HostAllocations.Stage s) => s switch
    {
        HostAllocations.Stage.ShadowPass => "shadow pass",
        HostAllocations.Stage.WorldPass => "3D pass",
        HostAllocations.Stage.Hud => "HUD",
        _ => s.ToString().ToLowerInvariant(),
    };
}
