using System.Numerics;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hud;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop;

// Provisional entry point: opens a demo arena until the game's own command line takes over.
public static class Program
{
    public static int Main(string[] args)
    {
        string? shot = null;
        int frames = 3;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        }
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RaylibGuard.InitWindowOrExit(540, 960, "Brolly");
        SetTargetFPS(60);
        SetExitKey(KeyboardKey.Null);
        var settings = new RenderSettings();
        if (Environment.GetEnvironmentVariable("BROLLY_SHADOWS") is string sh) settings.Shadows = Enum.Parse<ShadowQuality>(sh);
        using var r3 = new Renderer3D(settings);
        using var fonts = new FontSet();
        using var atlas = new SpriteAtlas();
        var hud = new HudPainter(fonts, atlas);
        var list = new DrawList();
        int frame = 0;
        while (!WindowShouldClose())
        {
            frame++;
            int w = GetScreenWidth(), h = GetScreenHeight();
            list.Clear();
            Vector3 eye = new(0, 14, -11), target = new(0, 0, 2);
            var view = Matrix4x4.CreateLookAtLeftHanded(eye, target, Vector3.UnitY);
            var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(50 * MathF.PI / 180, (float)w / h, 0.3f, 200f);
            list.Eye = eye;
            DemoArena.Fill(list, (float)GetTime());
            BeginDrawing();
            ClearBackground(settings.ClearColor);
            r3.Draw(list, new ViewMatrices(view, proj, eye, target));
            DemoArena.Hud(hud, w, h);
            if (shot != null && frame >= frames)
            {
                Screenshot.Capture(shot);
                EndDrawing();
                break;
            }
            EndDrawing();
        }
        CloseWindow();
        return 0;
    }
}
