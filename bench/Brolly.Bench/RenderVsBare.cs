/*
 * Measures the game's frame and the bare frame in alternating rounds for each pair of window size
 * and shadow setting, and prints one Markdown row per pair. Run parses the options, opens one
 * window and resizes it for each size; for each shadow setting it makes a renderer, freezes a draw
 * list for the bare loop, and hands GameFrame and BareFrame in turn to Measure. The scene,
 * collector and draw list are shared throughout, and only GameFrame advances the scene during the
 * rounds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Desktop.Hud;
using Brolly.Engine.Scenes;
using Brolly.Game.TestKit;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Bench;

/// <summary>
/// The renderer against a bare raylib loop, in one process, on the busiest arena: A is the game's frame (the scene's
/// frame, the walk into a draw list, the 3D passes, the HUD), B is <see cref="BareLoop"/> drawing a frozen frame of
/// the same arena plus the same HUD. They run interleaved, A B A B, so that whatever else the machine does lands on
/// both; each prints its median fps and A/B is the figure to read (absolute fps on a shared machine are noise).
/// Usage: render-vs-bare [--sizes 540x960,1080x1920] [--shadows Soft,Off] [--rounds 5] [--frames 120]
/// </summary>
public static class RenderVsBare
{
    private const int Warmup = 20;

    public static int Run(string[] args)
    {
        var sizes = new List<(int W, int H)>();
        var shadows = new List<ShadowQuality>();
        int rounds = 5, frames = 120;
        for (int i = 0; i < args.Length; i++)
        {
            // Kept apart because Value takes i by ref and can move it, while the parsers that run
            // afterwards still need the option's name.
            string o = args[i];
            switch (o)
            {
                case "--sizes": foreach (string s in BenchArgs.Value(args, ref i).Split(',')) sizes.Add(BenchArgs.Size(o, s)); break;
                case "--shadows": foreach (string s in BenchArgs.Value(args, ref i).Split(',')) shadows.Add(BenchArgs.Shadows(o, s)); break;
                case "--rounds": rounds = BenchArgs.Count(o, BenchArgs.Value(args, ref i)); break;
                case "--frames": frames = BenchArgs.Count(o, BenchArgs.Value(args, ref i)); break;
                default: throw BenchArgs.Unknown(o);
            }
        }
        // Defaults go in after parsing, so a given --sizes replaces them, while repeating the
        // option adds to the list.
        if (sizes.Count == 0) sizes.AddRange(new[] { (540, 960), (1080, 1920) });
        if (shadows.Count == 0) shadows.AddRange(new[] { ShadowQuality.Soft, ShadowQuality.Off });

        RaylibGuard.InitWindowOrExit(sizes[0].W, sizes[0].H, "Brolly: renderer against a bare loop");
        SetTargetFPS(0);
        SetTraceLogLevel(TraceLogLevel.Warning);
        using var scene = new Scene(new SceneOptions());
        DemoScene.Build(scene);
        using var fonts = new FontSet();
        using var sprites = new SpriteAtlas();
        var canvas = new CanvasRenderer(new HudPainter(fonts, sprites));
        var collector = new SceneCollector();
        var list = new DrawList();

        Console.WriteLine($"GL {Rlgl.GetVersion()}; {rounds} rounds of {frames} frames each way, interleaved; fps = 1000 / median frame ms");
        Console.WriteLine();
        Console.WriteLine("| size | shadows | renderer fps | bare loop fps | renderer / bare | triangles renderer (screen + shadow) | triangles bare (screen + shadow) | renderer alloc B/frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach ((int w, int h) in sizes)
        {
            SetWindowSize(w, h);
            // A resize takes effect through window events, which EndDrawing polls, so a few empty
            // frames pass before the size is checked.
            for (int i = 0; i < 5; i++) { BeginDrawing(); EndDrawing(); }
            if (GetScreenWidth() != w || GetScreenHeight() != h)
                Console.Error.WriteLine($"warning: asked for {w}x{h}, the window is {GetScreenWidth()}x{GetScreenHeight()} (make the X screen larger)");
            // The scene gets the size the window really has; the table row is labelled with the
            // size asked for.
            scene.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
            scene.Frame(1 / 60f);
            foreach (ShadowQuality q in shadows)
            {
                var settings = new RenderSettings { Shadows = q };
                using var renderer = new Renderer3D(settings);
                collector.TryGetView(scene, out ViewMatrices view);
                // FullDetail is on just for the collect that feeds the frozen frame. The list is
                // shared with GameFrame, so it is switched off again before the rounds.
                list.FullDetail = true;
                collector.Collect(scene, list, view);
                list.FullDetail = false;
                using var bare = new BareLoop(FrozenFrame.Of(list), settings);

                var aFps = new double[rounds];
                var bFps = new double[rounds];
                var ratio = new double[rounds];
                // One buffer serves both sides: Measure returns its median before the next call
                // overwrites the samples.
                var t = new double[frames];
                for (int r = 0; r < rounds; r++)
                {
                    aFps[r] = 1000 / Measure(t, () => GameFrame(scene, collector, list, renderer, canvas));
                    bFps[r] = 1000 / Measure(t, () => BareFrame(scene, bare, view, canvas, settings));
                    // Taken per round, so a slowdown that spans a round weighs on both sides.
                    // Rounds of 100, 200, 300 fps against 100, 400, 300 give ratios 1, 0.5, 1 and
                    // a median of 1, where dividing the two medians would give 0.67.
                    ratio[r] = aFps[r] / bFps[r];
                }
                GameFrame(scene, collector, list, renderer, canvas);
                // Counts this thread's allocations over 60 whole game frames, the scene's own
                // frame included; the integer division prints anything under 60 bytes in total as
                // 0.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 60; i++) GameFrame(scene, collector, list, renderer, canvas);
                long alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
                (int bs, int bsh) = bare.Triangles();
                // The renderer's triangle counts are read after the game frames above. With
                // shadows off the bare loop's shadow count is printed as 0, whatever Triangles
                // returned.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {w}x{h} | {q} | {Median(aFps):F0} | {Median(bFps):F0} | {Median(ratio):F2} | {renderer.LastTriangles} + {renderer.LastShadowTriangles} | {bs} + {(q == ShadowQuality.Off ? 0 : bsh)} | {alloc} |"));
            }
        }
        CloseWindow();
        return 0;
    }

    // Median frame time in ms over the buffer's length, after a few frames to settle.
    private static double Measure(double[] t, Action frame)
    {
        var sw = new Stopwatch();
        // Negative passes are the warm-up: a buffer of 120 means 140 calls of frame, the last 120
        // of them stored.
        for (int i = -Warmup; i < t.Length; i++)
        {
            sw.Restart();
            frame();
            if (i >= 0) t[i] = sw.Elapsed.TotalMilliseconds;
        }
        return Median(t);
    }

    /// <summary>
    /// Side A: takes a new view and collects the list anew each time, because scene.Frame may have
    /// moved things. Without a view only the clear and the HUD are drawn.
    /// </summary>
    private static void GameFrame(Scene scene, SceneCollector collector, DrawList list, Renderer3D renderer, CanvasRenderer canvas)
    {
        scene.Frame(1 / 60f);
        BeginDrawing();
        ClearBackground(renderer.Settings.ClearColor);
        if (collector.TryGetView(scene, out ViewMatrices view))
        {
            collector.Collect(scene, list, view);
            renderer.Draw(list, view);
        }
        canvas.Draw(scene, GetScreenWidth(), GetScreenHeight());
        EndDrawing();
    }

    /// <summary>
    /// Side B: no scene.Frame and no collect, and the view is the one taken before the rounds. The
    /// HUD is drawn as on side A, so it weighs on both.
    /// </summary>
    private static void BareFrame(Scene scene, BareLoop bare, in ViewMatrices view, CanvasRenderer canvas, RenderSettings settings)
    {
        BeginDrawing();
        ClearBackground(settings.ClearColor);
        bare.Draw(view);
        canvas.Draw(scene, GetScreenWidth(), GetScreenHeight());
        EndDrawing();
    }

    /// <summary>
    /// Sorts a copy and averages the two middle values of an even count: 120 samples use indices 59
    /// and 60, 5 rounds use index 2. The array must hold at least one value.
    /// </summary>
    internal static double Median(double[] a)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        return c.Length % 2 == 1 ? c[c.Length / 2] : (c[c.Length / 2 - 1] + c[c.Length / 2]) / 2;
    }
}
