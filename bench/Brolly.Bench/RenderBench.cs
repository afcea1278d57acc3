/*
 * Times the arena in one open window under four shadow cases and prints a Markdown table row for
 * each. Per case, Run first times frames that advance the scene, walk it and draw it, then leaves
 * the scene still and times replays of one draw list; the gap between those medians is the cost of
 * the walk. The cases share the scene, so it keeps ageing from row to row. A last pass counts
 * managed bytes per frame.
 */
using System.Diagnostics;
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
/// Frame timing of the busiest arena (walls, 12 characters of 15 primitives, 150 brush marks, the painted line,
/// 75 coins, 60 debris pieces, particles and the HUD) in a 540 × 960 window, unthrottled. Compares the renderer
/// walking the scene every frame against a bare loop that replays the same draw list (the same raylib calls,
/// without the scene walk), for each shadow setting.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Frames run before each timed series: the loops count from -40 and store a sample only from
    /// index 0 on.
    /// </summary>
    private const int Warmup = 40;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 300;
        SetConfigFlags(ConfigFlags.HighDpiWindow);
        RaylibGuard.InitWindowOrExit(540, 960, "Brolly render bench");
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the timings would
        // include that wait.
        SetTargetFPS(0);
        SetTraceLogLevel(TraceLogLevel.Warning);

        using var scene = new Scene(new SceneOptions());
        DemoScene.Build(scene);
        scene.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        scene.Frame(1 / 60f);

        var settings = new RenderSettings();
        using var renderer = new Renderer3D(settings);
        using var fonts = new FontSet();
        using var sprites = new SpriteAtlas();
        var canvas = new CanvasRenderer(new HudPainter(fonts, sprites));
        var collector = new SceneCollector();
        var list = new DrawList();

        Console.WriteLine($"GL: {Rlgl.GetVersion()}, window {GetScreenWidth()}x{GetScreenHeight()}, {frames} frames per case (median / p95 ms)");
        collector.TryGetView(scene, out ViewMatrices v0);
        collector.Collect(scene, list, v0);
        Console.WriteLine($"instances {list.InstanceCount}, ribbons {list.RibbonCount}, objects {scene.ObjectCount}");
        Console.WriteLine();
        Console.WriteLine("| shadows | map | full frame (game + render) | render only (walk + draw) | bare replay | walk overhead | fps (full) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");

        foreach ((ShadowQuality q, int size) in new[] { (ShadowQuality.Soft, 1024), (ShadowQuality.Hard, 1024), (ShadowQuality.Soft, 2048), (ShadowQuality.Off, 1024) })
        {
            settings.Shadows = q;
            Renderer3D r = renderer;
            Renderer3D? own = null;
            // The shared renderer was built on settings, so its map size is left alone; a case of
            // another size gets its own settings and renderer, disposed when the case ends.
            if (size != settings.ShadowMapSize)
            {
                var s2 = new RenderSettings { Shadows = q, ShadowMapSize = size };
                own = new Renderer3D(s2);
                r = own;
            }

            var full = new double[frames];
            var renderOnly = new double[frames];
            var bare = new double[frames];
            var sw = new Stopwatch();

            // full: the game's frame, then the renderer walks the scene and draws
            for (int i = -Warmup; i < frames; i++)
            {
                sw.Restart();
                scene.Frame(1 / 60f);
                long afterGame = sw.ElapsedTicks;
                DrawScene(scene, collector, list, r, canvas, walk: true);
                // renderOnly subtracts the ticks scene.Frame took but keeps the HUD and
                // EndDrawing, which the bare loop times too.
                if (i >= 0) { full[i] = Ms(sw.ElapsedTicks); renderOnly[i] = Ms(sw.ElapsedTicks - afterGame); }
            }
            // bare: the same draw list replayed, no scene walk for the 3D part
            collector.TryGetView(scene, out ViewMatrices view);
            // Collected once, outside the timing; nothing below advances the scene, so each replay
            // draws this same list and view.
            collector.Collect(scene, list, view);
            for (int i = -Warmup; i < frames; i++)
            {
                sw.Restart();
                BeginDrawing();
                ClearBackground(settings.ClearColor);
                r.Draw(list, view);
                canvas.Draw(scene, GetScreenWidth(), GetScreenHeight());
                EndDrawing();
                if (i >= 0) bare[i] = Ms(sw.ElapsedTicks);
            }
            own?.Dispose();

            // Medians of 2.2 ms for render only and 2.0 ms for the replay give an overhead of 10.0
            // %; a full median of 4 ms gives 250 fps.
            double fm = Median(full), rm = Median(renderOnly), bm = Median(bare);
            Console.WriteLine($"| {q} | {size} | {fm:F2} / {P95(full):F2} | {rm:F2} / {P95(renderOnly):F2} | {bm:F2} / {P95(bare):F2} | {(rm - bm) / bm * 100:F1} % | {1000 / fm:F0} |");
        }
        // allocation check: the renderer's steady frame (walk + draw) should allocate nothing
        DrawScene(scene, collector, list, renderer, canvas, walk: true);
        // The frame just drawn keeps first-use allocations out of the count. The counter covers
        // this thread alone, and the integer division drops remainders: 250 bytes over 100 frames
        // print as 2.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) DrawScene(scene, collector, list, renderer, canvas, walk: true);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Console.WriteLine();
        Console.WriteLine($"managed allocation per rendered frame: {perFrame} bytes");
        CloseWindow();
        return 0;
    }

    private static void DrawScene(Scene scene, SceneCollector collector, DrawList list, Renderer3D r, CanvasRenderer canvas, bool walk)
    {
        BeginDrawing();
        ClearBackground(r.Settings.ClearColor);
        if (walk && collector.TryGetView(scene, out ViewMatrices view))
        {
            collector.Collect(scene, list, view);
            r.Draw(list, view);
        }
        canvas.Draw(scene, GetScreenWidth(), GetScreenHeight());
        EndDrawing();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their order. An even count takes the upper middle
    /// value: 300 samples give index 150.
    /// </summary>
    private static double Median(double[] a)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        return c[c.Length / 2];
    }

    /// <summary>
    /// The index is truncated: 300 samples give 285, with 14 slower frames above it.
    /// </summary>
    private static double P95(double[] a)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        return c[(int)(c.Length * 0.95)];
    }
}
