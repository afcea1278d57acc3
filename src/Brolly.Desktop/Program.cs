using System.CommandLine;
using System.Globalization;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Desktop.Proof;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Hosting;

namespace Brolly.Desktop;

/// <summary>The command line: the window by default, or a headless run, a screenshot, a level check, a replay.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Begin();
        // The shipped levels are what a window will play unless told otherwise: reading them starts now, beside
        // the command line's parsing (the game's start waits for them).
        if (!args.Any(a => NotTheShippedGame.Contains(a.Split('=', ':')[0])))
        {
            StartupTrace.Mark began = StartupTrace.Now();
            GameLevels.ReadShippedAhead(() => StartupTrace.Beside("level files read", began));
        }
        // A player's start (no options at all) has nothing to parse: the window, from the saved level.
        if (args.Length == 0) return Guarded(new CliOptions());
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplayer play, through the pointer as a person would (in the window: a demo that plays on)." };
        var level = new Option<int?>("--level") { Description = "Start at level index N (0 = the tutorial) instead of the saved one.", HelpName = "N" };
        var allLevels = new Option<bool>("--all-levels") { Description = "With --headless --autoplay: play the tutorial and every level once." };
        var seed = new Option<ulong?>("--seed") { Description = "Seed N of the random numbers (default 1 headless, the clock in the window).", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render --frames frames in the window, save a PNG to FILE and exit.", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = "Frames to run before the screenshot (default 3, or enough for --show) or in a plain headless run (default 600).", HelpName = "N" };
        var show = new Option<string?>("--show") { Description = $"With --screenshot: the screen to take, one of {string.Join(", ", ScreenTour.Screens)}.", HelpName = "SCREEN" };
        var validate = new Option<string?>("--validate-levels") { Description = "Check the level files in DIR (default: the shipped ones), play each good one with no input to check that none is lost before the player could act, and exit non-zero with the reasons.", Arity = ArgumentArity.ZeroOrOne, HelpName = "DIR" };
        var levels = new Option<string?>("--levels") { Description = "Play the level files of DIR instead of the shipped ones.", HelpName = "DIR" };
        var record = new Option<string?>("--record") { Description = "Record the session's pointer and key input to FILE.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Replay the recording in FILE headless and check it reaches the recorded outcome.", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Where progress and settings are saved: DIR (default $BROLLY_DATA_DIR, $XDG_DATA_HOME/brolly or ~/.local/share/brolly; headless runs keep progress in memory unless this is given).", HelpName = "DIR" };
        var reset = new Option<bool>("--reset-progress") { Description = "Forget the saved progress (level, coins, tutorial step, each level's best stars and throws) before starting; the settings stay." };
        var shadows = new Option<ShadowQuality?>("--shadows") { Description = "Shadow quality in the window, kept as your setting: Off (for slow software GL), Hard or Soft.", HelpName = "Off|Hard|Soft" };
        var window = new Option<string?>("--window") { Description = "Open the window at WIDTHxHEIGHT pixels (e.g. 1280x720) instead of where it was last time.", HelpName = "WIDTHxHEIGHT" };
        var edit = new Option<string?>("--edit") { Description = "Open the level editor on FILE (a level file or a draft), or on a new level; saves go to the levels folder of the data directory.", Arity = ArgumentArity.ZeroOrOne, HelpName = "FILE" };
        var devKeys = new Option<bool>("--dev-keys") { Description = "Developers' keys: C wins and F fails the run at once, Escape held quits." };

        var prove = new Option<string?>("--prove-levels") { Description = "Play every level in DIR (default: the shipped ones) with the exact autoplayer and with imprecise hands over --seeds seeds, print each level's results and difficulty, write the curve to --chart, and exit non-zero if a level cannot be won within its par.", Arity = ArgumentArity.ZeroOrOne, HelpName = "DIR" };
        var seeds = new Option<int?>("--seeds") { Description = "With --prove-levels: seeds per hand (default 40).", HelpName = "N" };
        var jobs = new Option<int?>("--jobs") { Description = "With --prove-levels: levels played at once, in child processes (default: the processor count, at most 16).", HelpName = "N" };
        var chart = new Option<string?>("--chart") { Description = "With --prove-levels: where the curve PNG goes (default level-curve.png).", HelpName = "FILE" };
        var writePar = new Option<bool>("--write-par") { Description = "With --prove-levels: write the par the plays prove (the fewest throws a play won in) into the level files where it differs." };
        var worker = new Option<string?>("--prove-worker") { Description = "(used by --prove-levels) prove the listed level indexes and print them as JSON lines.", Hidden = true };
        var hand = new Option<string?>("--hand") { Description = "With --autoplay: play with an imprecise hand (steady, casual or clumsy), seeded by --seed.", HelpName = "steady|casual|clumsy" };

        var root = new RootCommand("Brolly: press on your hero, paint a path, let go — the umbrella flies it.")
        {
            headless, autoplay, level, allLevels, seed, screenshot, frames, show, validate, levels, record, replay, dataDir, reset, shadows, window, devKeys,
            prove, seeds, jobs, chart, writePar, worker, hand, edit,
        };
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h"))
        {
            Console.Write(Help.Text(root.Description!, new (string, Option[])[]
            {
                ("Playing", new Option[] { level, dataDir, reset, shadows, window }),
                ("Making levels", new Option[] { edit, levels, validate, prove, seeds, jobs, chart, writePar, screenshot, show, frames }),
                ("Checking and demos", new Option[] { headless, autoplay, hand, allLevels, seed, record, replay, devKeys }),
            }));
            return 0;
        }
        root.SetAction(r =>
        {
            StartupTrace.Step("command line");
            var o = new CliOptions
            {
                Headless = r.GetValue(headless),
                Autoplay = r.GetValue(autoplay),
                Level = r.GetValue(level),
                AllLevels = r.GetValue(allLevels),
                Seed = r.GetValue(seed),
                Screenshot = r.GetValue(screenshot),
                Frames = r.GetValue(frames),
                Validate = r.GetResult(validate) != null,
                ValidateDir = r.GetValue(validate),
                Levels = r.GetValue(levels),
                Record = r.GetValue(record),
                Replay = r.GetValue(replay),
                DataDir = r.GetValue(dataDir),
                Reset = r.GetValue(reset),
                Shadows = r.GetValue(shadows),
                Window = r.GetValue(window),
                Show = r.GetValue(show),
                DevKeys = r.GetValue(devKeys),
                Prove = r.GetResult(prove) != null,
                ProveDir = r.GetValue(prove),
                Seeds = r.GetValue(seeds),
                Jobs = r.GetValue(jobs),
                Chart = r.GetValue(chart),
                WritePar = r.GetValue(writePar),
                Worker = r.GetValue(worker),
                Hand = r.GetValue(hand),
                Edit = r.GetResult(edit) != null,
                EditFile = r.GetValue(edit),
            };
            return Guarded(o);
        });
        return root.Parse(args).Invoke();
    }

    static int Guarded(CliOptions o)
    {
        try { return Run(o); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Console.Error.WriteLine("error: " + ex.Message);
            return 2;
        }
    }

    sealed record CliOptions
    {
        public bool Headless, Autoplay, AllLevels, Validate, Reset, DevKeys, Prove, Edit, WritePar;
        public int? Level, Frames, Seeds, Jobs;
        public ulong? Seed;
        public string? Screenshot, ValidateDir, Levels, Record, Replay, DataDir, Window, Show, ProveDir, Chart, Worker, Hand, EditFile;
        public ShadowQuality? Shadows;
    }

    static int Run(CliOptions o)
    {
        if (o.Validate) return LevelCheck.Run(o.ValidateDir ?? o.Levels, Console.Out);
        if (o.Seeds is < 1 or > 200) return Usage("--seeds must be 1 to 200");
        if (o.WritePar && !o.Prove) return Usage("--write-par goes with --prove-levels");
        if (o.Worker != null) return LevelProofCommand.Worker(o.Levels, o.Worker, o.Seeds ?? DefaultSeeds, Console.Out);
        if (o.Prove)
            return LevelProofCommand.Run(o.ProveDir ?? o.Levels, o.Seeds ?? DefaultSeeds, o.Jobs ?? Math.Min(16, Environment.ProcessorCount), o.Chart ?? "level-curve.png",
                CurveChart.Write, Console.Out, Console.Error, o.WritePar);
        if (o.Hand != null && !AutoplayHands.IsKnown(o.Hand)) return Usage($"--hand is \"{o.Hand}\", must be steady, casual or clumsy");
        if (o.Hand != null && !o.Autoplay) return Usage("--hand goes with --autoplay");
        if (o.Frames is < 1) return Usage("--frames must be 1 or more");
        if (o.Record != null) InputRecording.CheckTarget(o.Record);
        if (o.Replay != null) return Replay.Run(o.Replay, o.DataDir, o.Seed, o.Level, o.Levels, Console.Out, Console.Error);
        if (o.AllLevels && !(o.Headless && o.Autoplay)) return Usage("--all-levels goes with --headless --autoplay");
        if (o.Level is < 0) return Usage("--level must be 0 or more");
        if (o.Window != null && WindowSize(o.Window) == null) return Usage($"--window takes WIDTHxHEIGHT with each from 180 to 16384, like 1280x720, not '{o.Window}'");
        if (o.Show != null && o.Screenshot == null) return Usage("--show goes with --screenshot FILE");
        if (o.Show != null && !ScreenTour.Screens.Contains(o.Show)) return Usage($"--show takes one of {string.Join(", ", ScreenTour.Screens)}, not '{o.Show}'");
        if (o.Edit) return Editor.EditorApp.Edit(o.EditFile, DataDirectory.Resolve(o.DataDir), EditorWindow(o));
        if (o.Headless) return o.Autoplay ? HeadlessAutoplay(o) : HeadlessPlain(o);
        CompileAheadAsLastTime(DataDirectory.Resolve(o.DataDir));
        return Window(o);
    }

    const int DefaultSeeds = 40;

    /// <summary>The runtime's own list of what was compiled while the game started, kept in the data folder.</summary>
    public const string JitProfileFile = "start.jitprofile";

    /// <summary>Largest list handed to the runtime; its own are some 50 KiB.</summary>
    public const int MaxJitProfileBytes = 1 << 20;

    /// <summary>
    /// Has the runtime compile, on a spare core and ahead of need, the code the last start compiled (a list it
    /// keeps in the data folder; the first start only writes it). Most of the start's own compiling then happens
    /// beside it. Nothing is said when the folder cannot be written: the start is only slower. The runtime reads the
    /// list as the game starts and writes it as it ends, so anything but a plain file of sane size there is never
    /// handed to it (a FIFO would stop the start): that is said once, and the game starts without the list.
    /// </summary>
    static void CompileAheadAsLastTime(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, JitProfileFile);
        if (JitProfileRefusal(path) is { } why)
        {
            Console.Error.WriteLine($"note: {path} {why}; the game starts without its list of code to compile ahead (remove that file and the next start keeps a new one)");
            return;
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDirectory);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
    }

    /// <summary>Why the runtime's list at <paramref name="path"/> must not be handed to it; null when it may (a
    /// regular file of at most <see cref="MaxJitProfileBytes"/>, or none yet).</summary>
    internal static string? JitProfileRefusal(string path)
    {
        var info = new FileInfo(path);
        bool link = info.LinkTarget != null;
        if (!link && !info.Exists && !Directory.Exists(path)) return null;
        string? kind;
        try { kind = DataFile.KindOf(path); }
        catch (FileNotFoundException) { kind = null; }
        if (kind != null) return $"is {kind}, not a regular file";
        // the runtime writes the list where the name leads: through a link it would write over another file
        if (link) return "is a link, not a file of the game's own";
        return info.Length > MaxJitProfileBytes ? $"is larger than {DataFile.Size(MaxJitProfileBytes)}" : null;
    }

    static int Usage(string message)
    {
        Console.Error.WriteLine("error: " + message + " (see --help)");
        return 2;
    }

    // what plays no window or other levels: the shipped levels are not read ahead for these
    static readonly HashSet<string> NotTheShippedGame = new(StringComparer.Ordinal)
    {
        "--headless", "--levels", "--validate-levels", "--prove-levels", "--prove-worker", "--replay", "--edit",
        "--help", "-h", "-?", "/?", "/h",
    };

    /// <summary>The session the options ask for, its levels read (the refused ones said on standard error).</summary>
    static SessionOptions Session(CliOptions o, bool window) => GameLevels.Prepare(new SessionOptions
    {
        DataDirectory = window || o.DataDir != null ? DataDirectory.Resolve(o.DataDir) : null,
        LevelsDirectory = o.Levels,
        Seed = o.Seed ?? (window ? (ulong)Environment.TickCount64 : 1UL),
        Level = o.Level,
        ResetProgress = o.Reset,
        SaveProblemsTo = Console.Error,
        DeveloperKeys = o.DevKeys,
    }, Console.Error);

    /// <summary>"1280x720" to its two numbers, or null when it is not a size a window can have.</summary>
    static (int w, int h)? WindowSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        // Exactly two parts are needed: "1280" gives one and "1280x720x2" three, and both are
        // refused.
        if (parts.Length != 2) return null;
        // NumberStyles.None takes digits only, so signs and spaces such as "+1280" or "1280 x 720"
        // are refused.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        return w is >= 180 and <= 16384 && h is >= 180 and <= 16384 ? (w, h) : null;
    }

    static int HeadlessAutoplay(CliOptions o)
    {
        var session = Session(o, window: false);
        var levels = HeadlessPlay.LevelsToPlay(session, o.AllLevels);
        if (o.Record != null && levels.Count != 1) return Usage("--record records one level: give --level N, not --all-levels");
        return HeadlessPlay.Autoplay(session, levels, o.Hand, o.Record, Console.Out);
    }

    static int HeadlessPlain(CliOptions o) => HeadlessPlay.Frames(Session(o, window: false), o.Frames ?? 600, o.Record, Console.Out);

    /// <summary>The editor's window: landscape, so a long arena runs across it beside the panel; on a screen too small
    /// for 1280×720 it is cut to the screen, unless --window gives its size.</summary>
    static HostOptions EditorWindow(CliOptions o)
    {
        var size = o.Window != null ? WindowSize(o.Window) : null;
        var render = new RenderSettings();
        if (o.Shadows is { } q) render.Shadows = q;
        return new HostOptions
        {
            Width = size?.w ?? 1280,
            Height = size?.h ?? 720,
            KeepOnScreen = size == null,
            Screenshot = o.Screenshot != null ? Path.GetFullPath(o.Screenshot) : null,
            Frames = o.Frames ?? 3,
            Render = render,
        };
    }

    static int Window(CliOptions o)
    {
        GameSession? game = null;
        Demo? demo = null;
        var recording = o.Record != null ? new InputRecording() : null;
        int coinsAtStart = 0;
        // The menu's Editor button closes the game's window for the editor's; leaving the editor opens the game again.
        bool openEditor = false;
        string? editFile = null;
        // a levels folder that is not there is said before any window opens
        if (o.Levels is { } levelsDir && !Directory.Exists(levelsDir)) throw GameLevels.Missing(levelsDir);
        // The game is built beside the window: reading the levels and building the scene need no GL, and take
        // about as long as opening the window and loading what it draws with.
        Task<Scene> building = Task.Run(() =>
        {
            StartupTrace.Mark began = StartupTrace.Now();
            SessionOptions options = Session(o, window: true);
            StartupTrace.Beside("levels ready", began);
            StartupTrace.Mark read = StartupTrace.Now();
            game = GameSession.Create(options);
            StartupTrace.Beside("session built", read);
            demo = o.Autoplay ? game.Demo(o.Hand) : null;
            coinsAtStart = game.Scene.Settings.GetInt("Coin");
            if (recording != null) game.StampStart(recording);
            // The command line's choice is the player's setting from now on (the settings screen shows it).
            if (o.Shadows is { } q) WindowSettings.SetShadows(game.Scene.Settings, (int)q);
            GameSession g = game;
            game.EditorRequested += file => { openEditor = true; editFile = file; g.Scene.Time.Quit(); };
            game.ListOwnLevels(DataDirectory.Resolve(o.DataDir));
            return game.Scene;
        });
        try
        {
            var render = new RenderSettings();
            var size = o.Window != null ? WindowSize(o.Window) : null;
            var tour = o.Show != null ? new ScreenTour(o.Show) : null;
            int code = DesktopHost.Run(building, new HostOptions
            {
                Screenshot = o.Screenshot != null ? Path.GetFullPath(o.Screenshot) : null,
                Frames = o.Frames ?? tour?.Frames ?? 3,
                Render = render,
                Width = size?.w ?? 540,
                Height = size?.h ?? 960,
                FitToScreen = size == null,
                RememberWindow = o.Screenshot == null && size == null,
                BeforeFrame = !o.Autoplay && tour == null ? null : h => { tour?.BeforeFrame(game!, h.FrameIndex); demo?.BeforeFrame(); },
                AfterFrame = recording == null ? null : h => recording.Capture(h.Scene.Input, h.LastDeltaTime),
            });
            if (recording != null)
            {
                game!.StampEnd(recording, coinsAtStart);
                recording.Save(o.Record!);
                Console.WriteLine($"recorded {recording.Frames.Count} frames to {Path.GetFullPath(o.Record!)}");
            }
            if (openEditor && code == 0)
            {
                if (Editor.EditorApp.FromMenu(DataDirectory.Resolve(o.DataDir), EditorWindow(o), editFile) is { } ended) return ended;
                game!.Dispose();
                game = null;
                return Window(o with { Level = null, Reset = false });
            }
            return code;
        }
        finally
        {
            // the window may have given up before the game was built: never leave it half made
            try { building.Wait(); }
            catch (AggregateException)
            {
            }
            game?.Dispose();
        }
    }
}
