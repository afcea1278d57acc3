using Brolly.Desktop.Graphics;

namespace Brolly.Desktop.Hosting;

/// <summary>How <see cref="DesktopHost.Run"/> opens and drives the window.</summary>
public sealed class HostOptions
{
    /// <summary>Window size in screen pixels (portrait by default).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Size and place the window as a player's: where it was last time, or (the first time) a 9 : 16 window
    /// about 90 % of the screen's work area high, centred on it. <see cref="Width"/> and <see cref="Height"/> are
    /// then only the start-up size.</summary>
    public bool FitToScreen { get; init; }

    /// <summary>Keep the window on the screen: no larger than <see cref="WindowPlacement.ScreenShare"/> of the work area
    /// each way (the screen less its panels, with room for the window's frame) and centred on it. <see cref="Width"/>
    /// and <see cref="Height"/> are then the largest it opens at (the editor's landscape window).</summary>
    public bool KeepOnScreen { get; init; }

    /// <summary>Keep the window's place, size and fullscreen in the saved settings on close.</summary>
    public bool RememberWindow { get; init; }
    public string Title { get; init; } = "Brolly";

    /// <summary>When set, the host renders <see cref="Frames"/> frames, writes this PNG (absolute path honoured) and returns.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to render before the screenshot is taken.</summary>
    public int Frames { get; init; } = 3;

    /// <summary>Stop after this many frames (0 = until the window is closed or the game quits).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Frame time fed to the scene; null uses the real elapsed time. Screenshots default to 1/60 s for repeatable pictures.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Where the HUD's font files are; null is the <c>fonts</c> folder shipped beside the game.</summary>
    public string? FontDirectory { get; init; }

    /// <summary>Where the HUD's sprite pictures are; null is the <c>sprites</c> folder shipped beside the game.</summary>
    public string? SpriteDirectory { get; init; }

    public bool Audio { get; init; } = true;
    public bool HighDpi { get; init; } = true;
    public bool ShowFps { get; init; }
    public RenderSettings Render { get; init; } = new();

    /// <summary>Replaces the mouse for a frame (scripted pointer for tests and demos); null result = use the mouse.</summary>
    public Func<int, PointerSample?>? Pointer { get; init; }

    /// <summary>Called before every frame, after the mouse and keys were fed (autoplay and replays write input here).</summary>
    public Action<DesktopHost>? BeforeFrame { get; init; }

    /// <summary>Overrides the frame time of a frame (replays use the recorded times); null keeps the usual one.</summary>
    public Func<int, float?>? FrameTime { get; init; }

    /// <summary>The scene takes the whole window rather than a portrait box in it (the editor).</summary>
    public bool WholeWindow { get; init; }

    /// <summary>Draws over the scene and its HUD inside the frame, before a screenshot is taken (the editor's marks and panel).</summary>
    public Action<DesktopHost>? Overlay { get; init; }

    /// <summary>Asked when the window is asked to close (its close button, the window manager's close): true closes it,
    /// false keeps it open (the editor asks first about unsaved changes, and a later close asks again). Null closes it.</summary>
    public Func<DesktopHost, bool>? CloseRequested { get; init; }

    /// <summary>Called after every drawn frame, while the window is still open (tests and benchmarks look here).</summary>
    public Action<DesktopHost>? AfterFrame { get; init; }
}
