using System.Diagnostics;
using System.Numerics;
using Brolly.Desktop.Audio;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hud;
using Brolly.Engine.Input;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Hosting;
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
    // the caller's: built and disposed outside the host
#pragma warning disable CA2213
    private Scene scene = null!;
#pragma warning restore CA2213
    private readonly Task<Scene> building;
    private Task<FontBakes>? baking;
    private Task<Raylib_cs.Image[]?>? pictures;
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
    // The portrait play view inside the window, in window pixels (top-left origin).
    private Vector2 viewOffset, viewSize = Vector2.One;

    /// <summary>The host's own bytes by stage of the frame, counted while turned on (benches read and clear it).</summary>
    public HostAllocations Allocations { get; } = new();

    /// <summary>Frames drawn so far.</summary>
    public int FrameIndex { get; private set; }

    /// <summary>Real seconds the last frame took (scene update, drawing and the frame-rate wait).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>The frame time handed to the scene in the last frame.</summary>
    public float LastDeltaTime { get; private set; }

    public Scene Scene => scene;
    internal Renderer3D Renderer => renderer;
    public FontSet Fonts => fonts;

    /// <summary>Draws the scene over the whole window instead of a portrait box (the editor's landscape view).</summary>
    public bool WholeWindow
    {
        get => wholeWindow;
        set { wholeWindow = value; LayOutView(); }
    }
    private bool wholeWindow;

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
        Sounds.Learn(scene.Sounds);
        scene.Sounds.Played += OnSoundCue;
        scene.Drawing += DrawFrame;
        pointerWasHeld = false;
        heldKeyCount = 0;
        // Its first frame is laid out for the view it is drawn in, not the one the last scene had.
        LayOutView();
    }

    /// <summary>Where the scene is drawn in the window, and its screen size to match.</summary>
    private void LayOutView()
    {
        // (before the scene is built there is nothing to lay out: the first frame does it)
        if (!IsWindowReady() || scene == null) return;
        var window = new Vector2(GetScreenWidth(), GetScreenHeight());
        (viewOffset, viewSize) = wholeWindow ? (Vector2.Zero, window) : PortraitView.Fit(window);
        scene.ScreenSize = viewSize;
    }
    public SoundBank Sounds { get; private set; } = null!;
    public RenderSettings RenderSettings => options.Render;

    /// <summary>True once the screenshot asked for has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    private DesktopHost(Task<Scene> building, HostOptions options)
    {
        this.building = building;
        this.options = options;
        WholeWindow = options.WholeWindow;
    }

    /// <summary>
    /// Opens the window and runs the scene until the window is closed (and <see cref="HostOptions.CloseRequested"/>
    /// lets it), the game quits, the frame limit is reached or the screenshot is written. Exit codes: 0 done, 1 the screenshot could not be written, 3 no display
    /// (the process exits from inside the call with a one-line message), <see cref="FontExitCode"/> the game's
    /// font could not be loaded (said on stderr and in the log).
    /// </summary>
    public static int Run(Scene scene, HostOptions options) => Run(Task.FromResult(scene), options);

    /// <summary>
    /// As <see cref="Run(Scene, HostOptions)"/>, for a scene still being built on another thread: the window opens
    /// and its fonts, sprites and shaders load meanwhile, and the first frame waits for the scene. What the building
    /// throws is thrown from here, before any failure of the window's own, as if the scene had been built first.
    /// </summary>
    public static int Run(Task<Scene> building, HostOptions options)
    {
        using var host = new DesktopHost(building, options);
        return host.OpenAndRun();
    }

    /// <summary>The scene, once built (on this thread: every GL call stays here).</summary>
    private Scene Join()
    {
        if (scene == null)
        {
            scene = building.GetAwaiter().GetResult();
            StartupTrace.Step("waited for the scene");
        }
        return scene;
    }

    /// <summary>The exit code when the shipped font cannot be read or baked.</summary>
    public const int FontExitCode = 4;

    // Set at start-up: the frame rate asked of raylib (the scene may change it), the frames to run (0: no limit) and
    // the frame time given to the scene when it is fixed.
    private int targetFps, frameLimit;
    private float? fixedDt;

    /// <summary>Starts up, runs frames until the window closes, the game quits or the frame limit is reached, and
    /// returns the exit code.</summary>
    private int OpenAndRun()
    {
        if (StartUp() is int failed) return failed;
        clock.Start();
        try
        {
            while (!scene.Time.QuitRequested)
            {
                // raylib's close flag holds for the one frame after the request (each frame's event poll sets it anew
                // and clears GLFW's), so a close the owner turns down leaves the window open and the next one asks again.
                if (WindowShouldClose() && (options.CloseRequested?.Invoke(this) ?? true)) break;
                RunFrame();
                if (frameLimit > 0 && FrameIndex >= frameLimit) break;
            }
        }
        finally { LetGoOfScene(); }
        if (options.Screenshot != null && !ScreenshotWritten)
        {
            Console.Error.WriteLine($"error: the screenshot could not be written to {Path.GetFullPath(options.Screenshot)}");
            return 1;
        }
        return 0;
    }

    /// <summary>Everything before the first frame: the window opened, what it draws with loaded (fonts, sprites,
    /// shaders, sounds) while the scene may still be building, then the scene hooked up. Returns the exit code of a
    /// start that failed (the font), or null.</summary>
    private int? StartUp()
    {
        // raylib's own lines go through the game's log from the first call on: the work beside the window calls
        // raylib before the window opens
        RaylibGuard.InstallLogCallback();
        // drawn and read while the window opens
        Task<byte[][]> icon = Task.Run(WindowIcon.Render);
        pictures = Task.Run(() => SpriteAtlas.ReadPictures(options.SpriteDirectory ?? SpriteAtlas.DefaultDirectory));
        // read before the window opens, so a missing font never flashes an empty window
        FontFiles fontFiles;
        try { fontFiles = FontSet.Read(options.FontDirectory); }
        catch (FontLoadException ex) { return FontFailed(ex); }
        // the glyphs are drawn on the processor while the window opens; only sending them needs GL
        baking = Task.Run(() =>
        {
            StartupTrace.Mark began = StartupTrace.Now();
            FontBakes baked = FontSet.Bake(fontFiles);
            StartupTrace.Beside("fonts baked", began);
            return baked;
        });
        StartupTrace.Step("font files read");

        OpenWindow(icon);

        renderer = new Renderer3D(options.Render);
        StartupTrace.Step("renderer");
        try { fonts = new FontSet(baking.GetAwaiter().GetResult()); }
        catch (FontLoadException ex) { return FontFailed(ex); }
        StartupTrace.Step("fonts sent");
        sprites = new SpriteAtlas(pictures);
        StartupTrace.Step("HUD sprites");
        canvas = new CanvasRenderer(new HudPainter(fonts, sprites));
        renderer.Allocations = Allocations;
        collector.Allocations = Allocations;
        Sounds = new SoundBank(options.Audio);
        StartupTrace.Step("sound");

        try { TakeScene(); }
        catch (StartFailure ex) { return StartFailed(ex); }
        return null;
    }

    /// <summary>The scene could not be built for a reason the player can act on (no level loads): said on stderr and
    /// in the window, which stays until the player closes it.</summary>
    private int StartFailed(StartFailure ex)
    {
        Console.Error.WriteLine("error: " + ex.Message);
        FailureScreen.Show(fonts, ex.Message, options.Screenshot, options.Frames);
        ScreenshotWritten = options.Screenshot != null && File.Exists(options.Screenshot);
        return StartFailure.ExitCode;
    }

    /// <summary>Opens the window (with no display the process ends here, with a one-line message) and gives it
    /// its icon.</summary>
    private void OpenWindow(Task<byte[][]> icon)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        if (options.Render.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        RaylibGuard.InitWindowOrExit(options.Width, options.Height, options.Title, beforeExit: () => Join());
        StartupTrace.Step("window opened");
        WindowIcon.Apply(icon.Result);
        SetWindowMinSize(180, 320);
        SetExitKey(KeyboardKey.Null);
        StartupTrace.Step("icon");
    }

    /// <summary>The scene, once built, takes the window: placed as the player left it, at the scene's frame rate,
    /// its pulses, cues and drawing hooked up.</summary>
    private void TakeScene()
    {
        // the scene must be whole before the first frame
        Join();
        if (options.FitToScreen) WindowPlacement.Apply(scene.Settings);
        else if (options.KeepOnScreen) WindowPlacement.KeepOnScreen(new Vector2(options.Width, options.Height));
        targetFps = TargetFps();
        SetTargetFPS(targetFps);
        scene.Haptics.Pulsed += OnPulse;
        Sounds.Learn(scene.Sounds);
        scene.Sounds.Played += OnSoundCue;
        scene.Drawing += DrawFrame;
        frameLimit = options.Screenshot != null ? Math.Max(1, options.Frames) : options.MaxFrames;
        fixedDt = options.FixedFrameTime ?? (options.Screenshot != null ? 1f / 60f : null);
    }

    /// <summary>One frame: the window's input fed to the scene, the scene stepped (it draws itself through
    /// <see cref="DrawFrame"/>, or a bare frame is presented), the frame's times noted.</summary>
    /// <summary>Milliseconds the last collection the scene asked for took (after a level is built), or 0.</summary>
    public double LastCollectionMs { get; private set; }

    // A level's objects live long enough to reach the oldest generation, which is collected only now and then:
    // without this the heap keeps a few levels' worth of garbage and the process grows for minutes. The frame that
    // builds a level is already a long one, and a compacting collection of the few live megabytes is quick.
    private void CollectLevel()
    {
        double began = clock.Elapsed.TotalMilliseconds;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        LastCollectionMs = clock.Elapsed.TotalMilliseconds - began;
    }

    private void RunFrame()
    {
        double start = clock.Elapsed.TotalSeconds;
        float dt = options.FrameTime?.Invoke(FrameIndex) ?? fixedDt ?? (float)(FrameIndex == 0 ? 1.0 / targetFps : start - lastFrameStart);
        lastFrameStart = start;
        LastDeltaTime = dt;

        using (Allocations.Measure(HostAllocations.Stage.Input))
        {
            LayOutView();
            FeedKeys();
            FeedPointer();
        }
        options.BeforeFrame?.Invoke(this);
        using (Allocations.Measure(HostAllocations.Stage.Input))
        {
            scene.ScreenSize = viewSize;
            ApplyPlayerSettings();
            int fps = TargetFps();
            if (fps != targetFps) SetTargetFPS(targetFps = fps);
        }

        drewThisFrame = false;
        scene.Frame(dt);
        if (scene.TakeCollectionRequest()) CollectLevel();
        using (Allocations.Measure(HostAllocations.Stage.Present))
        {
            if (!drewThisFrame)
            {
                // the scene skipped its drawing phase; still present a frame so the window stays responsive
                BeginDrawing();
                ClearBackground(options.Render.ClearColor);
                EndDrawing();
            }
        }
        FrameIndex++;
        LastFrameSeconds = clock.Elapsed.TotalSeconds - start;
        options.AfterFrame?.Invoke(this);
    }

    /// <summary>After the last frame, also when one threw: the window's place remembered, the settings saved, and
    /// the scene's hooks taken off.</summary>
    private void LetGoOfScene()
    {
        if (options.RememberWindow && IsWindowReady()) WindowPlacement.Remember(scene.Settings);
        scene.FlushSettings();
        scene.Drawing -= DrawFrame;
        scene.Haptics.Pulsed -= OnPulse;
        scene.Sounds.Played -= OnSoundCue;
    }

    private int FontFailed(FontLoadException ex)
    {
        Join();
        Console.Error.WriteLine("error: " + ex.Message);
        if (!scene.Log.EchoToConsole) scene.Log.Error(ex.Message);
        return FontExitCode;
    }

    private int TargetFps() => scene.Time.TargetFrameRate > 0 ? scene.Time.TargetFrameRate : 60;

    private void FeedKeys()
    {
        InputState input = scene.Input;
        // Discrete presses come from raylib's queue, which keeps presses shorter than a frame.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            if (k == (int)KeyboardKey.F11)
            {
                // The switch is the player's setting: the settings screen shows it and the next launch keeps it.
                Settings settings = scene.Settings;
                WindowSettings.ToggleFullscreen(settings);
                continue;
            }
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
        // Losing the focus lets go of everything held (the game pauses); the button still down when it comes back
        // is not a new press until it has been let go.
        if (wasFocused && !focused)
        {
            pointerWasHeld = IsMouseButtonDown(MouseButton.Left);
            heldKeyCount = 0;
        }
        input.SetFocus(focused);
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
        input.MovePointer(ToEnginePointer(window - viewOffset, viewSize.Y));
        if (!focused) { pointerWasHeld = held; return; }
        if (pressedEdge || (held && !pointerWasHeld)) input.PressPointer();
        if (releasedEdge || (!held && pointerWasHeld)) input.ReleasePointer();
        pointerWasHeld = held;
    }

    /// <summary>The player's settings as the window carries them out: fullscreen, shadow quality and loudness
    /// (silent while the game is paused).</summary>
    private void ApplyPlayerSettings()
    {
        Settings settings = scene.Settings;
        bool full = WindowSettings.IsFullscreen(settings);
        if (full != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        if (WindowSettings.HasShadows(settings)) options.Render.Shadows = (ShadowQuality)WindowSettings.Shadows(settings);
        if (Sounds.Enabled) SetMasterVolume(WindowSettings.Loudness(scene));
    }

    /// <summary>Window pixels (top-left origin, y down) to the engine's pointer pixels (bottom-left origin, y up).</summary>
    public static Vector2 ToEnginePointer(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    // A cue comes from inside the scene's frame: its bytes are the host's audio, whichever stage the scene is in.
    private void OnSoundCue(CueId cue)
    {
        using (Allocations.Measure(HostAllocations.Stage.Audio)) Sounds.Play(cue);
    }

    private void OnPulse(HapticPattern pattern)
    {
        using (Allocations.Measure(HostAllocations.Stage.Audio))
        {
            bool heavy = pattern == HapticPattern.HeavyImpact;
            Sounds.Play(heavy ? SoundEffect.Hit : SoundEffect.Tick, heavy ? 0.8f : 1f);
            pulseStart = clock.Elapsed.TotalSeconds;
            pulseStrength = heavy ? 1f : 0.4f;
        }
    }

    private void DrawFrame()
    {
        drewThisFrame = true;
        StartupTrace.Step("first frame: scene update");
        int w = GetScreenWidth(), h = GetScreenHeight();
        Rectangle fb;
        float dpi;
        using (Allocations.Measure(HostAllocations.Stage.Present)) fb = BeginFrame(w, h, out dpi);
        // the walk over the scene; the renderer and the collector count their passes and particles apart inside it
        using (Allocations.Measure(HostAllocations.Stage.Collect))
        {
            if (collector.TryGetView(scene, out ViewMatrices view))
            {
                collector.Collect(scene, drawList, view);
                renderer.Draw(drawList, view);
            }
        }
        StartupTrace.Step("first frame: 3D");
        using (Allocations.Measure(HostAllocations.Stage.Hud))
        {
            BeginView(fb, viewSize);
            canvas.Draw(scene, (int)viewSize.X, (int)viewSize.Y);
            EndView(w, h, dpi);
        }
        StartupTrace.Step("first frame: HUD");
        using (Allocations.Measure(HostAllocations.Stage.Present)) EndFrame();
        StartupTrace.End("first frame presented");
    }

    /// <summary>Starts the frame: the pulse, the sky (and the backdrop either side of a boxed view); returns where
    /// in the framebuffer the view is, and <paramref name="dpi"/> framebuffer pixels to a window pixel.</summary>
    private Rectangle BeginFrame(int w, int h, out float dpi)
    {
        float t = (float)(clock.Elapsed.TotalSeconds - pulseStart);
        float decay = t < 0.3f ? MathF.Exp(-t * 18f) * pulseStrength : 0f;
        collector.CameraNudge = new Vector2(0, 0.08f * decay * MathF.Sin(t * 70f));
        canvas.Pulse = 1f + 0.012f * decay;

        BeginDrawing();
        Camera? cam = scene.MainCamera;
        Color sky = cam != null ? SceneCollector.ToColor(cam.Background) : options.Render.ClearColor;
        ClearBackground(sky);
        bool boxed = viewSize.X < w - 0.5f || viewSize.Y < h - 0.5f;
        if (boxed) Backdrop.Draw(sky, w, h, viewOffset, viewSize);
        // Framebuffer pixels may be more than window pixels (a high-density screen).
        dpi = w > 0 ? GetRenderWidth() / (float)w : 1f;
        var fb = new Rectangle(viewOffset.X * dpi, (h - viewOffset.Y - viewSize.Y) * dpi, viewSize.X * dpi, viewSize.Y * dpi);
        renderer.Viewport = fb;
        return fb;
    }

    /// <summary>The overlays, the screenshot asked for, and the frame presented.</summary>
    private void EndFrame()
    {
        options.Overlay?.Invoke(this);
        if (options.ShowFps) DrawFPS(8, 8);
        if (options.Screenshot != null && !ScreenshotWritten && FrameIndex + 1 >= Math.Max(1, options.Frames))
        {
            ScreenshotWritten = Graphics.Screenshot.Capture(options.Screenshot);
            StartupTrace.Step("first frame: screenshot");
        }
        EndDrawing();
    }

    /// <summary>2D drawing from here on lands in the play view, in its own pixels.</summary>
    private static void BeginView(Rectangle fb, Vector2 size)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)fb.X, (int)fb.Y, (int)fb.Width, (int)fb.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, size.X, size.Y, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Back to the whole window.</summary>
    private static void EndView(int w, int h, float dpi)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, (int)(w * dpi), (int)(h * dpi));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Frees what the window loaded and closes it, also when the start failed halfway.</summary>
    public void Dispose()
    {
        Sounds?.Dispose();
        sprites?.Dispose();
        fonts?.Dispose();
        // baked or read but never sent: the window gave up first
        if (fonts == null && baking is { IsCompletedSuccessfully: true }) baking.Result.Dispose();
        if (sprites == null && pictures is { IsCompletedSuccessfully: true, Result: { } unused })
            foreach (Raylib_cs.Image img in unused) UnloadImage(img);
        renderer?.Dispose();
        if (IsWindowReady()) CloseWindow();
    }
}
