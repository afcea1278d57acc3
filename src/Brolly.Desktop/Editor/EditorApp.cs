using System.Numerics;
using System.Runtime.InteropServices;
using Brolly.Desktop.Hosting;
using Brolly.Game.Hosting;
using Brolly.Game.Hosting.Editing;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Editor;

/// <summary>
/// The level editor in the window: the editor's scene drawn by the game's renderer with the overlay's picture on
/// top, the mouse and keys fed to the editor each frame. F5 plays the level in the same window as a fresh game at the
/// edited level and comes back to the editor two seconds after the win or loss (or at once on Esc, or on the game's
/// quit). Unsaved changes are never lost unasked: a close of the window asks first (Save, Discard, Cancel; during a
/// play, back in the editor), and SIGTERM, SIGINT or SIGHUP keep them as a draft, named on stderr, before the end.
/// </summary>
public sealed class EditorApp : IDisposable
{
    const double BackAfterSeconds = 2.5;
    readonly EditorInput input = new();
    EditorOverlay? overlay;
    double endedAt = -1;
    int frame;

    /// <summary>Runs an editor session in the window; disposing the app ends the session.</summary>
    public EditorApp(EditorSession session) => Session = session;

    public EditorSession Session { get; }
    public bool Playing => Session.Play != null;

    /// <summary>True when the editor ended because the player left it for the game (not by closing the window).</summary>
    public bool Left { get; private set; }

    /// <summary>The signal that stopped the editor (its unsaved changes kept as a draft first), if one did.</summary>
    public PosixSignal? StoppedBy { get; private set; }

    /// <summary>Replaces the mouse and keys for a frame (tests, screenshots); null keeps the real ones.</summary>
    public Func<int, EditorInput?>? Script { get; init; }

    /// <summary>Called after each editor frame's step (tests look here).</summary>
    public Action<EditorApp, int>? AfterStep { get; init; }

    /// <summary>Called while a play runs, before each of its frames (a test's autoplayer presses here).</summary>
    public Action<GameSession>? WhilePlaying { get; init; }

    /// <summary>Called inside each drawn frame after the overlay, before the frame is shown (screenshots).</summary>
    public Action<EditorApp, int>? AfterDraw { get; init; }

    /// <summary>The outcome of the last play: true won, false lost, null not played or left early.</summary>
    public bool? LastPlayWon { get; private set; }

    public HostOptions Options(HostOptions basis) => new()
    {
        Width = basis.Width,
        Height = basis.Height,
        KeepOnScreen = basis.KeepOnScreen,
        Title = "Brolly level editor",
        Screenshot = basis.Screenshot,
        Frames = basis.Frames,
        MaxFrames = basis.MaxFrames,
        Audio = basis.Audio,
        Render = basis.Render,
        FixedFrameTime = basis.FixedFrameTime,
        BeforeFrame = BeforeFrame,
        AfterFrame = AfterFrame,
        CloseRequested = CloseRequested,
        Overlay = Draw,
        WholeWindow = true,
    };

    /// <summary>Runs the editor until it is closed, left for the game or stopped by a signal, says on stderr what became
    /// of the changes, and returns the exit code (128 and the signal's number when a signal stopped it).</summary>
    public int Run(HostOptions basis)
    {
        int code;
        signals = new StopSignals(KeepDraft);
        try
        {
            try { code = DesktopHost.Run(Session.Scene, Options(basis)); }
            finally { signals.Finish(); }
            StoppedBy = signals.Received;
        }
        finally
        {
            signals.Dispose();
            signals = null;
        }
        if (Session.EndNote is { } note) Console.Error.WriteLine(note);
        return StoppedBy is { } s ? StopSignals.ExitCode(s) : code;
    }

    StopSignals? signals;

    /// <summary>Told to end with no window to ask in: the unsaved changes go to a draft, said on stderr.</summary>
    void KeepDraft(PosixSignal s)
    {
        Session.KeepDraftBeforeEnd(out var message);
        if (message.Length > 0) Console.Error.WriteLine($"{StopSignals.Name(s)}: the editor ends; unsaved changes: {message}");
    }

    /// <summary>A close of the window: during a play, back to the editor first; then it closes at once with nothing
    /// unsaved, and otherwise asks (the answer's step ends the editor, or Cancel leaves the window open).</summary>
    bool CloseRequested(DesktopHost host)
    {
        if (Session.Play is { } play) Back(host, leftEarly: play.Won == null);
        return Session.RequestClose();
    }

    void AfterFrame(DesktopHost host)
    {
        // The game's own quit, played from the editor, comes back to the editor: the host would end at that quit before
        // the next frame began.
        if (Session.Play is { } play && play.Scene.Time.QuitRequested) Back(host, leftEarly: play.Won == null);
    }

    void BeforeFrame(DesktopHost host)
    {
        if (signals?.EndNow() == true)
        {
            if (Session.Play is { } playing) Back(host, leftEarly: playing.Won == null);
            Session.Scene.Time.Quit();
            return;
        }
        int f = frame++;
        var size = new Vector2(GetScreenWidth(), GetScreenHeight());
        if (Session.Play is { } play)
        {
            var outcome = play.Won;
            if (outcome is { } won && endedAt < 0) { endedAt = GetTime(); LastPlayWon = won; }
            bool leave = IsKeyPressed(Raylib_cs.KeyboardKey.Escape) || play.Scene.Time.QuitRequested;
            if (leave || (endedAt >= 0 && GetTime() - endedAt >= BackAfterSeconds) || (Script != null && endedAt >= 0)) Back(host, leave && outcome == null);
            else WhilePlaying?.Invoke(play);
            return;
        }
        input.Clear();
        if (Script?.Invoke(f) is { } scripted) Copy(scripted);
        else EditorKeys.Read(input, Session.Typing, Session.Asking);
        var request = Session.Step(input, size);
        AfterStep?.Invoke(this, f);
        if (request == EditorRequest.Play) Play(host);
        if (request == EditorRequest.Leave) { Left = true; Session.Scene.Time.Quit(); }
        if (request == EditorRequest.Close) Session.Scene.Time.Quit();
    }

    void Copy(EditorInput s)
    {
        input.Mouse = s.Mouse; input.LeftDown = s.LeftDown; input.LeftPressed = s.LeftPressed; input.LeftReleased = s.LeftReleased;
        input.RightPressed = s.RightPressed; input.Shift = s.Shift; input.Wheel = s.Wheel; input.Text = s.Text;
        input.Commands.AddRange(s.Commands);
    }

    void Play(DesktopHost host)
    {
        var play = Session.StartPlay();
        endedAt = -1;
        LastPlayWon = null;
        host.WholeWindow = false;
        host.SwitchScene(play.Scene);
        WhilePlaying?.Invoke(play);
    }

    void Back(DesktopHost host, bool leftEarly)
    {
        host.SwitchScene(Session.Scene);
        host.WholeWindow = true;
        Session.EndPlay(leftEarly ? null : LastPlayWon);
    }

    void Draw(DesktopHost host)
    {
        overlay ??= new EditorOverlay(host.Fonts);
        if (!Playing) overlay.Draw(Session.Picture);
        else DrawTextEx(host.Fonts.Regular, "Esc: back to the editor", new Vector2(12, GetScreenHeight() - 28), 18, 0, new Raylib_cs.Color(255, 255, 255, 220));
        AfterDraw?.Invoke(this, frame - 1);
    }

    public void Dispose()
    {
        signals?.Dispose();
        Session.Dispose();
    }

    /// <summary>The editor opened from the game (the menu, or a tile of the player's own levels) on a level file or a
    /// new level; null when the player went back to the game, else the exit code the process ends with.</summary>
    public static int? FromMenu(string dataDirectory, HostOptions basis, string? file = null)
    {
        var session = EditorSession.OpenFromGame(dataDirectory, file, out var refusal);
        // Said on screen and on stderr; the editor opens on a new level instead.
        if (refusal != null) Console.Error.WriteLine($"error: cannot edit {file}: {refusal}");
        using var app = new EditorApp(session);
        int code = app.Run(basis);
        // A signal that came as the player left still ends the process.
        return app.Left && app.StoppedBy == null ? null : code;
    }

    /// <summary>`brolly --edit [FILE]`: opens the file (a level or a draft) or a new level; saves go to the data
    /// directory's levels folder.</summary>
    public static int Edit(string? file, string dataDirectory, HostOptions basis)
    {
        if (EditorSession.Open(file, dataDirectory, out var refusal) is not { } session)
        {
            Console.Error.WriteLine($"error: cannot edit {file}: {refusal}");
            return 2;
        }
        foreach (var p in session.LevelProblems) Console.Error.WriteLine($"warning: level file refused: {p}");
        using var app = new EditorApp(session);
        return app.Run(basis);
    }
}
