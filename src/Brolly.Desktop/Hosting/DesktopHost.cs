using System.Diagnostics;
using System.Numerics;
using Brolly.Desktop.Audio;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hud;
using Brolly.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hosting;

/// <summary>
/// Runs a scene in a native window: feeds the mouse and keys into the scene's input, tells it the screen size,
/// draws it each frame, turns haptic pulses into a tick and a small camera/HUD pulse, and on close flushes the
/// saved settings. <see cref="Run"/> returns the process exit code.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private Scene scene;
    private readonly HostOptions options;
    private Renderer3D renderer = null!;
    private FontSet fonts = null!;
    private SpriteAtlas sprites = null!;
    private CanvasRenderer canvas = null!;
    private readonly SceneCollector collector = new();
    private readonly DrawList drawList = new();
    private readonly Stopwatch clock = new();
    private readonly int[] heldKeys = new int[32];
    private int heldKeyCount;
    private bool pointerWasHeld, wasFocused = true, drewThisFrame;
    private double pulseStart = -10, lastFrameStart;
    private float pulseStrength;

    /// <summary>Frames drawn so far.</summary>
    public int FrameIndex { get; private set; }

    /// <summary>Real seconds the last frame took (scene update, drawing and the frame-rate wait).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>The frame time handed to the scene in the last frame.</summary>
    public float LastDeltaTime { get; private set; }

    public Scene Scene => scene;
    public FontSet Fonts => fonts;

    /// <summary>Runs another scene in the same window from the next frame on (the editor plays its level and comes back).</summary>
    public void SwitchScene(Scene next)
    {
        if (ReferenceEquals(next, scene)) return;
        scene.Drawing -= DrawFrame;
        scene.Haptics.Pulsed -= OnPulse;
        scene.Sounds.Played -= OnSoundCue;
        scene.Input.ReleaseAll();
        scene = next;
        scene.Haptics.Pulsed += OnPulse;
        scene.Sounds.Played += OnSoundCue;
        scene.Drawing += DrawFrame;
        pointerWasHeld = false;
        heldKeyCount = 0;
    }
    public SoundBank Sounds { get; private set; } = null!;
    public RenderSettings RenderSettings => options.Render;

    /// <summary>True once the screenshot asked for has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    private DesktopHost(Scene scene, HostOptions options)
    {
        this.scene = scene;
        this.options = options;
    }

    /// <summary>
    /// Opens the window and runs the scene until the window is closed, the game quits, the frame limit is reached
    /// or the screenshot is written. Exit codes: 0 done, 1 the screenshot could not be written, 3 no display
    /// (the process exits from inside the call with a one-line message).
    /// </summary>
    public static int Run(Scene scene, HostOptions options)
    {
        using var host = new DesktopHost(scene, options);
        return host.RunLoop();
    }

    private int RunLoop()
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        if (options.Render.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        RaylibGuard.InitWindowOrExit(options.Width, options.Height, options.Title);
        SetWindowMinSize(180, 320);
        SetExitKey(KeyboardKey.Null);
        int targetFps = TargetFps();
        SetTargetFPS(targetFps);

        renderer = new Renderer3D(options.Render);
        fonts = new FontSet();
        sprites = new SpriteAtlas();
        canvas = new CanvasRenderer(new HudPainter(fonts, sprites));
        Sounds = new SoundBank(options.Audio);
        scene.Haptics.Pulsed += OnPulse;
        scene.Sounds.Played += OnSoundCue;
        scene.Drawing += DrawFrame;
        int frameLimit = options.Screenshot != null ? Math.Max(1, options.Frames) : options.MaxFrames;
        float? fixedDt = options.FixedFrameTime ?? (options.Screenshot != null ? 1f / 60f : null);
        clock.Start();
        try
        {
            while (!WindowShouldClose() && !scene.Time.QuitRequested)
            {
                double start = clock.Elapsed.TotalSeconds;
                float dt = options.FrameTime?.Invoke(FrameIndex) ?? fixedDt ?? (float)(FrameIndex == 0 ? 1.0 / targetFps : start - lastFrameStart);
                lastFrameStart = start;
                LastDeltaTime = dt;

                FeedKeys();
                FeedPointer();
                options.BeforeFrame?.Invoke(this);
                scene.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
                int fps = TargetFps();
                if (fps != targetFps) SetTargetFPS(targetFps = fps);

                drewThisFrame = false;
                scene.Frame(dt);
                if (!drewThisFrame)
                {
                    // the scene skipped its drawing phase; still present a frame so the window stays responsive
                    BeginDrawing();
                    ClearBackground(options.Render.ClearColor);
                    EndDrawing();
                }
                FrameIndex++;
                LastFrameSeconds = clock.Elapsed.TotalSeconds - start;
                options.AfterFrame?.Invoke(this);
                if (frameLimit > 0 && FrameIndex >= frameLimit) break;
            }
        }
        finally
        {
            scene.FlushSettings();
            scene.Drawing -= DrawFrame;
            scene.Haptics.Pulsed -= OnPulse;
            scene.Sounds.Played -= OnSoundCue;
        }
        if (options.Screenshot != null && !ScreenshotWritten)
        {
            Console.Error.WriteLine($"error: the screenshot could not be written to {Path.GetFullPath(options.Screenshot)}");
            return 1;
        }
        return 0;
    }

    private int TargetFps() => scene.Time.TargetFrameRate > 0 ? scene.Time.TargetFrameRate : 60;

    private void FeedKeys()
    {
        InputState input = scene.Input;
        // Discrete presses come from raylib's queue, which keeps presses shorter than a frame.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F11) { ToggleBorderlessWindowed(); continue; }
            Key key = KeyMap.ToEngine(k);
            if (key == Key.None) continue;
            input.PressKey(key);
            if (Array.IndexOf(heldKeys, k, 0, heldKeyCount) < 0 && heldKeyCount < heldKeys.Length) heldKeys[heldKeyCount++] = k;
        }
        for (int i = heldKeyCount - 1; i >= 0; i--)
        {
            if (IsKeyDown((KeyboardKey)heldKeys[i])) continue;
            input.ReleaseKey(KeyMap.ToEngine(heldKeys[i]));
            heldKeys[i] = heldKeys[--heldKeyCount];
        }
    }

    private void FeedPointer()
    {
        InputState input = scene.Input;
        bool focused = IsWindowFocused();
        if (wasFocused && !focused)
        {
            input.ReleaseAll();
            pointerWasHeld = false;
            heldKeyCount = 0;
        }
        wasFocused = focused;

        PointerSample? scripted = options.Pointer?.Invoke(FrameIndex);
        bool held, pressedEdge = false, releasedEdge = false;
        Vector2 window;
        if (scripted is PointerSample s)
        {
            window = s.WindowPosition;
            held = s.Held;
        }
        else
        {
            window = GetMousePosition();
            held = IsMouseButtonDown(MouseButton.Left);
            pressedEdge = IsMouseButtonPressed(MouseButton.Left);
            releasedEdge = IsMouseButtonReleased(MouseButton.Left);
        }
        input.MovePointer(ToEnginePointer(window, GetScreenHeight()));
        if (pressedEdge || (held && !pointerWasHeld)) input.PressPointer();
        if (releasedEdge || (!held && pointerWasHeld)) input.ReleasePointer();
        pointerWasHeld = held;
    }

    /// <summary>Window pixels (top-left origin, y down) to the engine's pointer pixels (bottom-left origin, y up).</summary>
    public static Vector2 ToEnginePointer(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    private void OnSoundCue(CueId cue) => Sounds.Play(cue);

    private void OnPulse(HapticPattern pattern)
    {
        bool heavy = pattern == HapticPattern.HeavyImpact;
        Sounds.Play(heavy ? SoundEffect.Hit : SoundEffect.Tick, heavy ? 0.8f : 1f);
        pulseStart = clock.Elapsed.TotalSeconds;
        pulseStrength = heavy ? 1f : 0.4f;
    }

    private void DrawFrame()
    {
        drewThisFrame = true;
        int w = GetScreenWidth(), h = GetScreenHeight();
        float t = (float)(clock.Elapsed.TotalSeconds - pulseStart);
        float decay = t < 0.3f ? MathF.Exp(-t * 18f) * pulseStrength : 0f;
        collector.CameraNudge = new Vector2(0, 0.08f * decay * MathF.Sin(t * 70f));
        canvas.Pulse = 1f + 0.012f * decay;

        BeginDrawing();
        Camera? cam = scene.MainCamera;
        ClearBackground(cam != null ? SceneCollector.ToColor(cam.Background) : options.Render.ClearColor);
        if (collector.TryGetView(scene, out ViewMatrices view))
        {
            collector.Collect(scene, drawList, view);
            renderer.Draw(drawList, view);
        }
        canvas.Draw(scene, w, h);
        options.Overlay?.Invoke(this);
        if (options.ShowFps) DrawFPS(8, 8);
        if (options.Screenshot != null && !ScreenshotWritten && FrameIndex + 1 >= Math.Max(1, options.Frames))
            ScreenshotWritten = Graphics.Screenshot.Capture(options.Screenshot);
        EndDrawing();
    }

    /// <summary>Frees what the window loaded and closes it, also when the start failed halfway.</summary>
    public void Dispose()
    {
        Sounds?.Dispose();
        sprites?.Dispose();
        fonts?.Dispose();
        renderer?.Dispose();
        if (IsWindowReady()) CloseWindow();
    }
}
