using System.Diagnostics;
using System.Globalization;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;
using Brolly.Game.Menu;
using static Raylib_cs.Raylib;

namespace Brolly.Bench;

/// <summary>
/// Frame times of real play: the game's own window at a given size, each level played by the exact autoplayer at the
/// fixed frame step, drawn for real and unthrottled. Prints, by phase of a throw, the median, 95th percentile and
/// worst frame, and where the frame goes on average: scene update, scene walk (with the clear), shadow pass, lit
/// world, particles and glows, HUD, and present (swap and the scene's clean-up).
/// Frames take turns: one left to the GL as the game runs it, timed whole (the median, 95th percentile and worst come
/// from these), the next waiting for the GL at the end of each stage so that a stage is charged with its own drawing
/// (the split comes from these; the waits cost a little, so their total runs above the free frames').
/// Usage: play-fps [--size 1080x1920] [--shadows Soft|Hard|Off] [--levels 1,3,6 | 1-6] [--settle N]
/// </summary>
public static class PlayFps
{
    private const int Stages = 7;
    private static readonly string[] StageNames = { "update", "clear and walk", "shadow", "3D", "particles", "HUD", "present" };
    // Frames right after the window opens compile shaders and fill caches: left out.
    private const int OpeningFrames = 5;

    // Split is null for a frame left to the GL.
    private readonly record struct Sample(ThrowPhase Phase, double Total, double[]? Split);

    public static int Run(string[] args)
    {
        int w = 1080, h = 1920, settle = 120;
        var quality = ShadowQuality.Soft;
        var levels = new List<int> { 1, 3, 6 };
        var lib = LevelLibrary.Load();
        for (int i = 0; i < args.Length; i++)
        {
            string o = args[i];
            switch (o)
            {
                case "--size": (w, h) = BenchArgs.Size(o, BenchArgs.Value(args, ref i)); break;
                case "--shadows": quality = BenchArgs.Shadows(o, BenchArgs.Value(args, ref i)); break;
                // 0 is the tutorial; the last is the last shipped level
                case "--levels": levels = BenchArgs.Levels(o, BenchArgs.Value(args, ref i), 0, lib.Levels.Count); break;
                case "--settle": settle = BenchArgs.Count(o, BenchArgs.Value(args, ref i), min: 0); break;
                default: throw BenchArgs.Unknown(o);
            }
        }

        var samples = new List<Sample>();
        int[] outcomes = new int[3];
        (int W, int H) seen = (0, 0);
        foreach (int level in levels)
        {
            if (level < 0 || level > lib.Levels.Count) { Console.Error.WriteLine($"error: no level {level} (0 to {lib.Levels.Count})"); return 2; }
            PlayLevel(lib, level, w, h, quality, settle, samples, outcomes, ref seen);
        }
        if (seen != (w, h))
            Console.Error.WriteLine($"warning: asked for {w}x{h}, the window was {seen.W}x{seen.H} (make the X screen larger)");

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{seen.W}x{seen.H}, shadows {quality}, levels {string.Join(",", levels)}: {outcomes[1]} won, {outcomes[2]} lost, {samples.Count} frames (every other one split by stage)"));
        Console.WriteLine();
        Console.WriteLine("| phase | frames | median ms | p95 ms | worst ms | split frames' mean ms | " + string.Join(" | ", StageNames) + " |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|" + string.Concat(Enumerable.Repeat("---:|", Stages)));
        for (int p = 0; p < ThrowPhases.Count; p++) Row(ThrowPhases.Names[p], samples.Where(s => (int)s.Phase == p).ToList());
        Row("play (all but menus)", samples.Where(s => s.Phase != ThrowPhase.Other).ToList());
        Row("all", samples);
        return 0;
    }

    private static void PlayLevel(LevelLibrary lib, int level, int w, int h, ShadowQuality quality, int settle,
                                  List<Sample> samples, int[] outcomes, ref (int, int) seen)
    {
        using var session = GameSession.Create(new SessionOptions { Seed = 1, Level = level, Library = lib });
        var scene = session.Scene;
        scene.Settings.SetInt(PlayerPrefs.Shadows, (int)quality);
        var auto = new Autoplayer(scene);
        var phases = new ThrowPhases();
        var timings = new RenderTimings();
        var render = new RenderSettings { Shadows = quality, Timings = timings };
        ThrowPhase phase = ThrowPhase.Other;
        long frameStart = 0, drawStart = 0, hudEnd = 0;
        int frame = 0, after = -1;
        (int, int) size = (0, 0);
        // Subscribed before the host's drawing: it marks the end of the scene's update.
        scene.Drawing += () => drawStart = timings.Stamp();
        DesktopHost.Run(scene, new HostOptions
        {
            Width = w,
            Height = h,
            FixedFrameTime = HeadlessRunner.FrameTime,
            Audio = false,
            Render = render,
            BeforeFrame = _ =>
            {
                // unthrottled: the frame's cost, not the wait for the next vertical beat
                SetTargetFPS(0);
                phase = phases.Next(scene);
                // The window's first frames lay the HUD out at its size; a press before that misses its button.
                if (frame >= OpeningFrames) auto.BeforeFrame();
                timings.WaitForGl = frame % 2 == 1;
                frameStart = timings.Stamp();
            },
            Overlay = _ => hudEnd = timings.Stamp(),
            AfterFrame = _ =>
            {
                long end = Stopwatch.GetTimestamp();
                size = (GetScreenWidth(), GetScreenHeight());
                if (frame++ >= OpeningFrames && timings.Ended > 0)
                {
                    double[]? split = !timings.WaitForGl ? null : new[]
                    {
                        Ms(drawStart - frameStart), Ms(timings.Began - drawStart), timings.ShadowMs, timings.WorldMs,
                        timings.ParticlesMs, Ms(hudEnd - timings.Ended), Ms(end - hudEnd),
                    };
                    samples.Add(new Sample(phase, Ms(end - frameStart), split));
                }
                if (auto.Outcome != AutoplayOutcome.Playing && after < 0) after = settle;
                if (after > 0 && --after == 0) scene.Time.Quit();
            },
        });
        seen = size;
        outcomes[(int)auto.Outcome]++;
    }

    private static void Row(string name, List<Sample> s)
    {
        double[] t = s.Where(x => x.Split == null).Select(x => x.Total).OrderBy(x => x).ToArray();
        var split = s.Where(x => x.Split != null).ToList();
        if (t.Length == 0 || split.Count == 0)
        {
            // too few frames of the phase for both a timed and a split frame: the row keeps its cells, marked empty
            Console.WriteLine($"| {name} | {s.Count} |" + string.Concat(Enumerable.Repeat(" – |", 4 + Stages)));
            return;
        }
        var cells = new List<string>
        {
            name, s.Count.ToString(CultureInfo.InvariantCulture), F(Pct(t, 0.5)), F(Pct(t, 0.95)), F(t[^1]), F(split.Average(x => x.Total)),
        };
        for (int k = 0; k < Stages; k++) cells.Add(F(split.Average(x => x.Split![k])));
        Console.WriteLine("| " + string.Join(" | ", cells) + " |");
    }

    private static double Pct(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    private static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
