using System.Diagnostics;
using System.Globalization;

namespace Brolly.Bench;

/// <summary>
/// What a long window session holds: the game's demo (the autoplayer playing level after level in the window) run for
/// a while, its resident memory read every few seconds. Each build given with --dll runs at the same time as the
/// others, so builds are compared over the same minutes of the machine; the default is the game beside this harness.
/// Prints the samples in columns, then each build's memory after the warm-up (30 s), at the end, its peak and growth.
/// The demo's random numbers come from the clock, as in a player's window, unless --seed gives them.
/// Usage: window-memory [--seconds 600] [--every 10] [--size 540x960] [--seed N] [--dll FILE]...
/// </summary>
public static class WindowMemory
{
    private const int WarmUpSeconds = 30;

    public static int Run(string[] args)
    {
        int seconds = 600, every = 10;
        int? seed = null;
        var (w, h) = (540, 960);
        var dlls = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string o = args[i];
            switch (o)
            {
                case "--seconds": seconds = BenchArgs.Count(o, BenchArgs.Value(args, ref i), min: WarmUpSeconds + 10, max: 24 * 3600); break;
                case "--every": every = BenchArgs.Count(o, BenchArgs.Value(args, ref i), max: 600); break;
                case "--size": (w, h) = BenchArgs.Size(o, BenchArgs.Value(args, ref i)); break;
                case "--seed": seed = BenchArgs.Count(o, BenchArgs.Value(args, ref i), min: 0, max: int.MaxValue); break;
                case "--dll":
                    string dll = Path.GetFullPath(BenchArgs.Value(args, ref i));
                    if (!File.Exists(dll)) throw new BenchArgsException($"--dll: {dll} is not there");
                    dlls.Add(dll);
                    break;
                default: throw BenchArgs.Unknown(o);
            }
        }
        if (dlls.Count == 0) dlls.Add(Path.Combine(AppContext.BaseDirectory, "brolly.dll"));

        var runs = dlls.Select(d => Start(d, w, h, seed)).ToList();
        var samples = runs.Select(_ => new List<(int At, double Mb)>()).ToList();
        try
        {
            Console.WriteLine($"resident MB of the window demo at {w}x{h}, every {every} s for {seconds} s");
            Console.WriteLine("    s  " + string.Join("  ", dlls.Select((d, k) => $"{"build " + (k + 1),9}")));
            var clock = Stopwatch.StartNew();
            for (int at = 0; at <= seconds; at += every)
            {
                var wait = TimeSpan.FromSeconds(at) - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                for (int k = 0; k < runs.Count; k++)
                {
                    runs[k].Process.Refresh();
                    if (runs[k].Process.HasExited) throw new InvalidOperationException($"build {k + 1} ended after {at} s with code {runs[k].Process.ExitCode}");
                    samples[k].Add((at, runs[k].Process.WorkingSet64 / 1048576.0));
                }
                Console.WriteLine($"{at,5}  " + string.Join("  ", samples.Select(s => $"{s[^1].Mb,9:F1}")));
            }
        }
        finally
        {
            foreach (var r in runs)
            {
                try { r.Process.Kill(entireProcessTree: true); r.Process.WaitForExit(); } catch (InvalidOperationException) { }
                r.Process.Dispose();
                try { Directory.Delete(r.DataDir, true); } catch (IOException) { }
            }
        }

        Console.WriteLine();
        for (int k = 0; k < runs.Count; k++)
        {
            var s = samples[k];
            double warm = s.First(x => x.At >= WarmUpSeconds).Mb, end = s[^1].Mb, peak = s.Max(x => x.Mb);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"build {k + 1}: {warm:F1} MB at {WarmUpSeconds} s, {end:F1} MB at the end, peak {peak:F1} MB, growth {end - warm:+0.0;-0.0} MB  ({dlls[k]})"));
        }
        return 0;
    }

    private sealed record Demo(Process Process, string DataDir);

    private static Demo Start(string dll, int w, int h, int? seed)
    {
        string data = Directory.CreateTempSubdirectory("brolly-window-memory-").FullName;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { dll, "--autoplay", "--window", $"{w}x{h}", "--data-dir", data }) psi.ArgumentList.Add(a);
        if (seed is { } n) { psi.ArgumentList.Add("--seed"); psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture)); }
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"dotnet {dll} did not start");
        // read and dropped, so a chatty build never blocks on a full pipe
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Demo(p, data);
    }
}
