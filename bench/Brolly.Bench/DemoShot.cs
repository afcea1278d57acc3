/*
 * Opens a window, builds the demo scene and runs it for a number of fixed 1/60 s steps, drawing
 * each one, then saves the last as a picture. Run returns 0 when the file was written, 1 when it
 * was not and 2 when arguments are missing; a bad size or option throws BenchArgsException before
 * the window opens.
 */
using System.Numerics;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Desktop.Hud;
using Brolly.Engine.Scenes;
using Brolly.Game.TestKit;
using static Raylib_cs.Raylib;

namespace Brolly.Bench;

/// <summary>
/// A picture of the busiest arena through the game's renderer, for comparing the look by eye.
/// Usage: demo-shot FILE.png WIDTHxHEIGHT [--shadows Soft|Hard|Off] [--frames N]
/// </summary>
public static class DemoShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: demo-shot FILE.png WIDTHxHEIGHT [--shadows Q] [--frames N]"); return 2; }
        var (w, h) = BenchArgs.Size("WIDTHxHEIGHT", args[1]);
        var settings = new RenderSettings();
        int frames = 30;
        for (int i = 2; i < args.Length; i++)
        {
            // Arguments are evaluated left to right, so args[i] is still the option's name when
            // Value moves i on to its value.
            if (args[i] == "--shadows") settings.Shadows = BenchArgs.Shadows(args[i], BenchArgs.Value(args, ref i));
            else if (args[i] == "--frames") frames = BenchArgs.Count(args[i], BenchArgs.Value(args, ref i));
            else throw BenchArgs.Unknown(args[i]);
        }
        RaylibGuard.InitWindowOrExit(w, h, "Brolly demo shot");
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var scene = new Scene(new SceneOptions());
        DemoScene.Build(scene);
        scene.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        using var renderer = new Renderer3D(settings);
        using var fonts = new FontSet();
        using var sprites = new SpriteAtlas();
        var canvas = new CanvasRenderer(new HudPainter(fonts, sprites));
        var collector = new SceneCollector();
        var list = new DrawList();
        bool ok = false;
        for (int i = 0; i < frames; i++)
        {
            // The step is fixed, not measured, so the default 30 frames are half a second of game
            // time however long drawing takes.
            scene.Frame(1 / 60f);
            BeginDrawing();
            ClearBackground(settings.ClearColor);
            if (collector.TryGetView(scene, out ViewMatrices view))
            {
                collector.Collect(scene, list, view);
                renderer.Draw(list, view);
            }
            canvas.Draw(scene, GetScreenWidth(), GetScreenHeight());
            // Captured before EndDrawing, which swaps the buffers, so the finished frame with its
            // HUD is still there to read.
            if (i == frames - 1) ok = Screenshot.Capture(args[0]);
            EndDrawing();
        }
        CloseWindow();
        Console.WriteLine(ok ? $"wrote {Path.GetFullPath(args[0])} ({w}x{h})" : $"error: could not write {args[0]}");
        return ok ? 0 : 1;
    }
}
