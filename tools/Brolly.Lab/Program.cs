/*
 * Turns one command line into one headless run of a test tool and an exit code. Main declares the
 * options, rejects counts below one, packs the shared settings into LabOptions and calls the
 * method for the first mode it finds set. Session turns those settings into SessionOptions for the
 * report, soak and random-input modes, while the two fuzz modes share Fuzzer. The exit code is 0
 * for a finished or passed run, 1 when a tool found failures, and 2 for wrong usage or a handled
 * error.
 */
using System.CommandLine;
using System.Globalization;
using Brolly.Engine.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Arena;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;
using Brolly.Game.TestKit;

namespace Brolly.Lab;

/// <summary>The developers' command line: the crash test, the soaks, the level fuzzers and the input monkey, all
/// headless on the real game.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        // The numeric options are nullable so that null means "not given", which is how the action
        // below tells an unused mode from one set to 0.
        var crashTest = new Option<int?>("--crash-test") { Description = "Start the game headless N times, kill it at a random moment each time, and check the save it leaves (in --data-dir, else a fresh temporary folder)." };
        var reportShown = new Option<bool>("--report-shown") { Description = "With --data-dir DIR: play on from the saved progress (until killed or --frames frames) and print \"shown Coin=N Level=I\" after every frame in which the coin or level label changed (the crash test's child)." };
        var soak = new Option<int?>("--soak") { Description = "Rebuild the level N times (next level and retry, alternating) headless and report memory and object counts." };
        var soakPlay = new Option<int?>("--soak-play") { Description = "Let the autoplayer play N levels one after another in one session headless (next after a win, retry after a loss) and report memory and object counts." };
        var randomInput = new Option<int?>("--random-input") { Description = "Play N frames of random pointer and key input over every level headless, checking the game's invariants every frame." };
        var fuzzLevels = new Option<int?>("--fuzz-levels") { Description = "Feed N mutated level files to the loader and report any that crash or are refused without a reason." };
        var fuzzPlay = new Option<int?>("--fuzz-play") { Description = "Like --fuzz-levels, but every accepted mutant is played in the whole game by the autoplayer for a few seconds." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Where progress is saved (default: kept in memory; the crash test uses a fresh temporary folder)." };
        var levels = new Option<string?>("--levels") { Description = "Use the level files of DIR instead of the shipped ones." };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the random numbers (default 1; 12345 for the fuzzers)." };
        var level = new Option<int?>("--level") { Description = "With --report-shown: start at level index N instead of the saved one (the crash test's earlier-level rounds)." };
        var frames = new Option<int?>("--frames") { Description = "With --report-shown: stop after this many frames (default 1000000)." };

        var root = new RootCommand("Brolly's lab: crash test, soaks, level fuzzers and random input on the real game, headless.")
        {
            crashTest, reportShown, soak, soakPlay, randomInput, fuzzLevels, fuzzPlay, dataDir, levels, seed, frames, level,
        };
        root.SetAction(r =>
        {
            var o = new LabOptions { DataDir = r.GetValue(dataDir), Levels = r.GetValue(levels), Seed = r.GetValue(seed), Frames = r.GetValue(frames), Level = r.GetValue(level) };
            // A missing level is null, which does not match this pattern and so passes; 0 is valid
            // because the value is an index.
            if (o.Level is < 0) return Usage($"--level must be 0 or more, not {o.Level}");
            // A count below one would run nothing and report a pass.
            foreach (var count in new[] { crashTest, soak, soakPlay, randomInput, fuzzLevels, fuzzPlay, frames })
                if (r.GetValue(count) is < 1 and var bad) return Usage($"{count.Name} must be 1 or more, not {bad}");
            try
            {
                // The first mode found wins and the rest are ignored: --fuzz-play 10 together with
                // --fuzz-levels 10 runs only --fuzz-play. Keep this in mind when placing a new
                // mode.
                if (r.GetValue(crashTest) is { } rounds) return CrashTest(o, rounds);
                if (r.GetValue(soak) is { } rebuilds) return SoakRun(o, rebuilds);
                if (r.GetValue(soakPlay) is { } played) return SoakRun(o, played, playing: true);
                if (r.GetValue(randomInput) is { } n) return RandomInputRun(o, n);
                if (r.GetValue(fuzzPlay) is { } inputs) return FuzzPlay(o, inputs);
                if (r.GetValue(reportShown)) return ReportShown(o);
                if (r.GetValue(fuzzLevels) is { } mutants) return FuzzLevels(o, mutants);
                return Usage("choose one of --crash-test, --report-shown, --soak, --soak-play, --random-input, --fuzz-levels, --fuzz-play");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                // Only the exception types in the filter become a one-line error with code 2,
                // among them the ArgumentException LevelFuzzer throws when it gets no seed texts.
                Console.Error.WriteLine("error: " + ex.Message);
                return 2;
            }
        });
        // Invoke answers --help and syntax errors itself; otherwise it runs the action above and
        // returns its code.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// A null field means the option was not given, which leaves the default to each mode: a
    /// missing Seed becomes 1 for a session but 12345 for the fuzzers.
    /// </summary>
    sealed record LabOptions
    {
        public string? DataDir, Levels;
        public ulong? Seed;
        public int? Frames, Level;
    }

    /// <summary>
    /// Returns 2 so that a mode can return the call directly and a script can tell misuse from a
    /// failed check, which gives 1.
    /// </summary>
    static int Usage(string message)
    {
        Console.Error.WriteLine("error: " + message + " (see --help)");
        return 2;
    }

    static SessionOptions Session(LabOptions o)
    {
        // Refused level files only cause warnings, written to standard error so that they stay out
        // of the lines --report-shown prints to standard output.
        var library = LevelLibrary.Load(o.Levels);
        foreach (var p in library.Problems) Console.Error.WriteLine($"warning: level file refused: {p} (fix the file; the other levels still play)");
        return new SessionOptions
        {
            DataDirectory = o.DataDir != null ? DataDirectory.Resolve(o.DataDir) : null,
            LevelsDirectory = o.Levels,
            Seed = o.Seed ?? 1UL,
            Library = library,
            Level = o.Level,
        };
    }

    static int ReportShown(LabOptions o)
    {
        // Progress held only in memory would be gone after a kill, leaving nothing to check, so
        // the folder is required here.
        if (o.DataDir == null) return Usage("--report-shown goes with --data-dir DIR");
        // Plays on until killed (the crash test) or until --frames frames have run.
        return ShownValues.Run(Session(o), Console.Out, outcomes: int.MaxValue, maxFrames: o.Frames ?? 1_000_000);
    }

    static int CrashTest(LabOptions o, int rounds)
    {
        // A full path names the same folder whatever working directory a process has. Without
        // --data-dir, the process id in the name keeps labs that run at the same time apart.
        var dir = o.DataDir != null ? Path.GetFullPath(o.DataDir) : Path.Combine(Path.GetTempPath(), "brolly-crash-" + Environment.ProcessId);
        var child = ChildProgram.ThisLab();
        var extra = o.Levels != null ? new[] { "--levels", Path.GetFullPath(o.Levels) } : Array.Empty<string>();
        Console.WriteLine($"crash test: {rounds} rounds of {string.Join(' ', child.Arguments.Prepend(child.File))} on {dir}");
        var harness = new CrashHarness(child, dir, (int)(o.Seed ?? 1)) { ExtraArguments = extra };
        var report = harness.Run(Math.Max(1, rounds), round =>
        {
            // Prints each tenth round and the last: with 25 rounds, numbers 10, 20 and 25.
            if (round.Round % 10 == 0 || round.Round == rounds)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round.Round}: killed after {round.KilledAfter:0.00} s, {round.ShownLines} values shown, saved {round.SavedCoin} coins at level index {round.SavedLevel}"));
        });
        foreach (var f in report.Failures) Console.WriteLine("failure: " + f);
        Console.WriteLine(report.Summary);
        return report.Passed ? 0 : 1;
    }

    /// <summary>
    /// A completed run gives 0 whatever the figures say: growth is reported for a reader to judge,
    /// with no limit that fails the run.
    /// </summary>
    static int SoakRun(LabOptions o, int rebuilds, bool playing = false)
    {
        using var game = GameSession.Create(Session(o));
        // Aims for about fifty samples: 1,000 rebuilds give one every 20. Below 100 the division
        // gives 0 or 1, so each rebuild is sampled.
        int every = Math.Max(1, rebuilds / 50);
        Action<SoakSample> show = s =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {s.Rebuilds,6} rebuilds: {s.ManagedBytes / 1048576.0,7:0.00} MiB, {s.Objects} objects, {s.Behaviours} behaviour slots, pools {s.Coins} coins / {s.Brushes} marks / {s.Splines} splines, {s.Enemies} enemies"));
        var report = playing
            ? RebuildSoak.RunPlaying(game, Math.Max(1, rebuilds), every, show)
            : RebuildSoak.Run(game, Math.Max(1, rebuilds), every, progress: show);
        Console.WriteLine(report.Summary);
        return 0;
    }

    static int RandomInputRun(LabOptions o, int frames)
    {
        // Progress appears only for runs of 20,000 frames or more, and only for lines containing
        // "0 sessions", which also matches 10 sessions, 20 sessions and so on. The filter relies
        // on the wording of InputMonkey's lines.
        var report = InputMonkey.Run(Session(o), Math.Max(1, frames), (int)(o.Seed ?? 1),
            surfaceExceptions: false, progress: line => { if (frames >= 20_000 && line.Contains("0 sessions", StringComparison.Ordinal)) Console.WriteLine("  " + line); });
        foreach (var v in report.Violations) Console.WriteLine("violation: " + v);
        Console.WriteLine(report.Summary);
        return report.Passed ? 0 : 1;
    }

    /// <summary>
    /// The same level files and seed repeat the same mutants, so a failure reported as #i can be
    /// reproduced by a run of more than i inputs.
    /// </summary>
    static LevelFuzzer Fuzzer(LabOptions o) => new(LevelTexts.In(o.Levels), (int)(o.Seed ?? 12345));

    static int FuzzLevels(LabOptions o, int inputs)
    {
        var tuning = LevelLibrary.Load(o.Levels).Tuning;
        var result = Fuzzer(o).Run(Math.Max(1, inputs), data =>
        {
            // An accepted level must also build and run.
            using var scene = new Scene(new SceneOptions());
            // Each mutant gets a scene of its own, disposed even on an exception. Whatever is
            // thrown here is caught in LevelFuzzer.Run and recorded as a failure.
            scene.Instantiate(LevelBuilder.CreateTemplate(data, tuning, "fuzz"));
            new HeadlessHost(scene).Run(30);
        });
        foreach (var f in result.Failures) Console.WriteLine("failure: " + f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Inputs} mutated level files: {result.Accepted} loaded and played, {result.Refused} refused with a reason, {result.Failures.Count} failures; slowest {result.Longest.TotalMilliseconds:0} ms"));
        // Refusals are expected results and leave the exit code alone; only failures change it.
        return result.Failures.Count == 0 ? 0 : 1;
    }

    static int FuzzPlay(LabOptions o, int inputs)
    {
        var result = Fuzzer(o).Run(Math.Max(1, inputs), FuzzedLevelPlay.InGame(levelsDirectory: o.Levels));
        foreach (var f in result.Failures) Console.WriteLine("failure: " + f);
        // Ordinal sorting fixes the row order whatever order the kinds came up in, so the tables
        // of two runs can be compared.
        foreach (var k in result.Kinds.OrderBy(k => k.Key, StringComparer.Ordinal))
            Console.WriteLine($"  {k.Key,-14} {k.Value.tried,5} tried, {k.Value.accepted,5} loaded");
        Console.WriteLine(result.Summary);
        return result.Failures.Count == 0 ? 0 : 1;
    }
}
