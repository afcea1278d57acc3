using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brolly.Desktop.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Bench;

/// <summary>
/// Start to the first drawn frame, as a player's machine sees it: each game is launched with a fresh, empty data
/// folder to take one screenshot (<c>--window WxH --screenshot F --frames 1</c>) and the time from the launch until
/// the file exists is taken, polling every millisecond. The games run interleaved (A B A B …), so whatever else the
/// machine does lands on all of them. The floor is a bare raylib program, this bench's own <c>start-floor</c>: the
/// runtime's start, a window, one cleared frame and the same screenshot. With <c>--trace</c> the game's start-up
/// trace is read from each run and the median of every step printed. With <c>--again</c> each game keeps one data
/// folder from its first start on: a player's later starts, with what the first one left there.
/// Needs a display (xvfb-run). Usage: start-time [--runs 7] [--size 540x960] [--dll FILE]... [--release FILE]... [--no-floor] [--trace] [--again]
/// (default: the Release build's brolly.dll and, when built, out/release/linux-x64/brolly; give several to compare builds)
/// </summary>
public static partial class StartTime
{
    private sealed record Target(string Name, string File, IReadOnlyList<string> Prefix);

    public static int Run(string[] args)
    {
        int runs = 7;
        string size = "540x960";
        var dlls = new List<string>();
        var releases = new List<string>();
        bool floor = true, trace = false, again = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => BenchArgs.Value(args, ref i);
            switch (args[i])
            {
                case "--runs": runs = BenchArgs.Count(args[i], Value()); break;
                case "--size": size = Value(); BenchArgs.Size("--size", size); break;
                case "--dll": dlls.Add(Value()); break;
                case "--release": releases.Add(Value()); break;
                case "--no-floor": floor = false; break;
                case "--trace": trace = true; break;
                case "--again": again = true; break;
                default: throw BenchArgs.Unknown(args[i]);
            }
        }
        string root = RepositoryRoot();
        bool named = dlls.Count + releases.Count > 0;
        if (!named)
        {
            dlls.Add(Path.Combine(root, "src", "Brolly.Desktop", "bin", "Release", "net10.0", "brolly.dll"));
            releases.Add(Path.Combine(root, "out", "release", "linux-x64", "brolly"));
        }
        var targets = new List<Target>();
        foreach (string dll in dlls)
        {
            if (File.Exists(dll)) targets.Add(new Target(named ? $"dotnet {dll}" : "dotnet brolly.dll", "dotnet", new[] { Path.GetFullPath(dll) }));
            else Console.Error.WriteLine($"note: no {dll}; build Release first");
        }
        foreach (string release in releases)
        {
            if (File.Exists(release)) targets.Add(new Target(named ? release : "release brolly", Path.GetFullPath(release), Array.Empty<string>()));
            else Console.Error.WriteLine($"note: no {release} (bash release/build.sh linux-x64 makes it)");
        }
        if (floor) targets.Add(new Target("floor: bare raylib window", "dotnet", new[] { typeof(StartTime).Assembly.Location, "start-floor" }));
        if (targets.Count == 0) return 1;

        string work = Path.Combine(Path.GetTempPath(), "brolly-start-time-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        var times = targets.ToDictionary(t => t, _ => new List<double>());
        var steps = targets.ToDictionary(t => t, _ => new Dictionary<string, List<double>>());
        var order = new List<string>();
        // a fresh folder a start, or (again) the same one for every start of a game
        string DataFolder(Target t) => Path.Combine(work, again ? "data-" + targets.IndexOf(t) : "data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // one run each first: the files are in the disk cache from then on, as on a player's second start
            foreach (Target t in targets) Launch(t, DataFolder(t), size, trace: false, out _);
            for (int r = 0; r < runs; r++)
            {
                foreach (Target t in targets)
                {
                    double? ms = Launch(t, DataFolder(t), size, trace, out string stderr);
                    if (ms == null)
                    {
                        Console.Error.WriteLine($"error: {t.Name} wrote no screenshot:\n{stderr}");
                        return 1;
                    }
                    times[t].Add(ms.Value);
                    if (trace) Collect(stderr, steps[t], order);
                }
            }
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }

        Console.WriteLine($"start to the first frame's screenshot at {size}: {runs} runs each, interleaved, "
            + (again ? "each game with its own data folder, as the start before left it" : "each with an empty data folder"));
        Console.WriteLine();
        Console.WriteLine("| what | median ms | min ms | max ms |");
        Console.WriteLine("|---|---|---|---|");
        foreach (Target t in targets)
        {
            List<double> v = times[t];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {t.Name} | {Median(v):0} | {v.Min():0} | {v.Max():0} |"));
        }
        if (trace)
        {
            foreach (Target t in targets)
            {
                if (steps[t].Count == 0) continue;
                Console.WriteLine();
                Console.WriteLine($"{t.Name}, the trace's steps (median of {runs} runs):");
                Console.WriteLine();
                Console.WriteLine("| step | ms | ends at ms | of which compiling code, ms |");
                Console.WriteLine("|---|---|---|---|");
                // in the order the steps ended, the main thread's and those beside it mixed
                foreach (string name in order.Where(steps[t].ContainsKey).OrderBy(n => Median(steps[t][n + "@"])))
                {
                    if (!steps[t].TryGetValue(name, out List<double>? ms)) continue;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {name} | {Median(ms):0.0} | {Median(steps[t][name + "@"]):0} | {Median(steps[t][name + "jit"]):0.0} |"));
                }
            }
        }
        return 0;
    }

    /// <summary>Milliseconds from the launch until the screenshot exists, or null when it never came.</summary>
    private static double? Launch(Target t, string data, string size, bool trace, out string stderr)
    {
        string shot = Path.Combine(Path.GetDirectoryName(data)!, "first-" + Guid.NewGuid().ToString("N") + ".png");
        var psi = new ProcessStartInfo(t.File) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in t.Prefix) psi.ArgumentList.Add(a);
        foreach (string a in new[] { "--data-dir", data, "--window", size, "--screenshot", shot, "--frames", "1" }) psi.ArgumentList.Add(a);
        if (trace) psi.Environment[StartupTrace.Variable] = "1";
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> _ = p.StandardOutput.ReadToEndAsync();
        double? seen = null;
        while (seen == null)
        {
            if (File.Exists(shot)) seen = clock.Elapsed.TotalMilliseconds;
            else if (p.HasExited) break;
            else Thread.Sleep(1);
        }
        p.WaitForExit();
        stderr = err.Result;
        if (p.ExitCode != 0) seen = null;
        File.Delete(shot);
        return seen;
    }

    [GeneratedRegex(@"^start: (?<name>.+?)\s+(?<ms>[0-9.]+) ms\s+\(at\s+(?<at>[0-9.]+) ms; jit\s+(?<jit>[0-9.]+) ms\)(?<beside>\s+beside the window)?")]
    private static partial Regex TraceLine();

    private static void Collect(string stderr, Dictionary<string, List<double>> steps, List<string> order)
    {
        foreach (string line in stderr.Split('\n'))
        {
            Match m = TraceLine().Match(line);
            if (!m.Success) continue;
            string name = m.Groups["name"].Value + (m.Groups["beside"].Success ? " (beside)" : "");
            if (!order.Contains(name)) order.Add(name);
            Add(steps, name, double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture));
            Add(steps, name + "@", double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture));
            Add(steps, name + "jit", double.Parse(m.Groups["jit"].Value, CultureInfo.InvariantCulture));
        }
    }

    private static void Add(Dictionary<string, List<double>> steps, string key, double v)
    {
        if (!steps.TryGetValue(key, out List<double>? list)) steps[key] = list = new List<double>();
        list.Add(v);
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brolly.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// The floor: what any raylib game pays before its first frame here (the runtime, a window and its GL context,
    /// one cleared frame, the screenshot written the game's way). Takes the game's own arguments and ignores the rest.
    /// </summary>
    public static int Floor(string[] args)
    {
        string? shot = null;
        int w = 540, h = 960;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--screenshot") shot = args[i + 1];
            if (args[i] == "--window" && args[i + 1].Split('x') is [var ws, var hs])
            {
                w = int.Parse(ws, CultureInfo.InvariantCulture);
                h = int.Parse(hs, CultureInfo.InvariantCulture);
            }
        }
        StartupTrace.Begin();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        InitWindow(w, h, "Brolly: start-up floor");
        if (!IsWindowReady()) return 3;
        StartupTrace.Step("window opened");
        BeginDrawing();
        ClearBackground(new Color(120, 180, 230, 255));
        bool written = shot == null || Brolly.Desktop.Graphics.Screenshot.Capture(shot);
        StartupTrace.Step("first frame: screenshot");
        EndDrawing();
        StartupTrace.End("first frame presented");
        CloseWindow();
        return written ? 0 : 1;
    }
}
