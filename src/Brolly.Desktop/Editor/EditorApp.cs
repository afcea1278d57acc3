using System.Numerics;
using Brolly.Desktop.Hosting;
using Brolly.Game.Hosting;
using Brolly.Game.Hosting.Editing;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Editor;

/// <summary>
/// The level editor in the window: the editor's scene drawn by the game's renderer with the overlay's picture on
/// top, the mouse and keys fed to the editor each frame. F5 plays the level in the same window as a fresh game at the
/// edited level and comes back to the editor two seconds after the win or loss (or at once on Esc).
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
        Overlay = Draw,
        WholeWindow = true,
    };

    public int Run(HostOptions basis) => DesktopHost.Run(Session.Scene, Options(basis));

    void BeforeFrame(DesktopHost host)
    {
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
        else EditorKeys.Read(input, Session.Typing);
        var request = Session.Step(input, size);
        AfterStep?.Invoke(this, f);
        if (request == EditorRequest.Play) Play(host);
        if (request == EditorRequest.Leave) { Left = true; Session.Scene.Time.Quit(); }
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

    public void Dispose() => Session.Dispose();

    /// <summary>The editor opened from the game (the menu, or a tile of the player's own levels) on a level file or a
    /// new level; true when the player went back to the game.</summary>
    public static bool FromMenu(string dataDirectory, HostOptions basis, string? file = null)
    {
        var session = EditorSession.OpenFromGame(dataDirectory, file, out var refusal);
        // Said on screen and on stderr; the editor opens on a new level instead.
        if (refusal != null) Console.Error.WriteLine($"error: cannot edit {file}: {refusal}");
        using var app = new EditorApp(session);
        app.Run(basis);
        return app.Left;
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
