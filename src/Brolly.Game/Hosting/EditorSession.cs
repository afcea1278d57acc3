using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Editor;
using Brolly.Game.Hosting.Editing;
using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary>
/// The level editor as a host runs it: opened on a level file, a draft or a new level; stepped one frame at a time
/// from the host's input and window size; its scene (the level as the game builds it, seen from above) for the host
/// to draw, with the picture of the overlay on top. A play of the edited level is a game session of its own, which
/// the host shows until it brings the player back. Unsaved changes are never lost unasked: a close of the window asks
/// first (<see cref="RequestClose"/>), and a host told to end with no window to ask in keeps them as a draft
/// (<see cref="KeepDraftBeforeEnd"/>).
/// </summary>
public sealed class EditorSession : IDisposable
{
    readonly EditorController editor;
    readonly EditorScene view;

    EditorSession(EditorDocument document, LevelLibrary basis, string dataDirectory, bool fromGame)
    {
        editor = new EditorController(document, basis, dataDirectory, EditorProver.Prove) { CanLeave = fromGame };
        view = new EditorScene(editor);
        LevelProblems = basis.Problems.ConvertAll(p => p.ToString());
    }

    /// <summary>`brolly --edit [FILE]`: the editor on a level file or a draft, or on a new level without one; null
    /// when the file cannot be opened, and <paramref name="refusal"/> says why (its name, the field, what is wrong).
    /// Saves go to the data directory's levels folder.</summary>
    public static EditorSession? Open(string? file, string dataDirectory, out string? refusal)
    {
        LevelData level;
        try { level = file != null ? EditorStore.Open(file) : LevelEdits.NewLevel(); }
        catch (InvalidDataException ex)
        {
            refusal = ex.Message;
            return null;
        }
        refusal = null;
        return new EditorSession(new EditorDocument(level, file != null ? Path.GetFullPath(file) : null), LevelLibrary.Load(), dataDirectory, fromGame: false);
    }

    /// <summary>The editor asked for from the game (the menu, or a tile of the player's own levels) on a level file or
    /// a new level. Esc with nothing selected goes back to the game. A file that cannot be opened gives a new level,
    /// with a note on the status line; <paramref name="refusal"/> says why it could not be opened.</summary>
    public static EditorSession OpenFromGame(string dataDirectory, string? file, out string? refusal)
    {
        var basis = LevelLibrary.Load();
        LevelData level = LevelEdits.NewLevel();
        string note = "Esc with nothing selected goes back to the game";
        refusal = null;
        if (file != null)
        {
            try { level = EditorStore.Open(file); }
            catch (InvalidDataException ex)
            {
                refusal = ex.Message;
                note = $"cannot open {ex.Message}; a new level instead";
                file = null;
            }
        }
        var session = new EditorSession(new EditorDocument(level, file != null ? Path.GetFullPath(file) : null), basis, dataDirectory, fromGame: true);
        session.Tell(note);
        return session;
    }

    /// <summary>Where the editor saves the player's own levels under a data directory.</summary>
    public static string UserLevelsDirectory(string dataDirectory) => EditorStore.UserLevelsDirectory(dataDirectory);

    /// <summary>The editor's scene: the level being edited under a camera straight above it.</summary>
    public Scene Scene => view.Scene;

    /// <summary>What to draw over the scene, as of the last step.</summary>
    public EditorPicture Picture { get; } = new();

    /// <summary>The shipped level files the game refused, one line each (file, field, what is wrong): the level is
    /// played and proven with the tutorial and tuning of the rest.</summary>
    public IReadOnlyList<string> LevelProblems { get; }

    /// <summary>The level's name is being typed: keys are text, not commands.</summary>
    public bool Typing => editor.EditingName;

    /// <summary>The editor asks whether to keep unsaved changes: keys work the question (Tab and the arrows move its
    /// highlight, Enter presses it, Esc is Cancel) and nothing else happens until it is answered.</summary>
    public bool Asking => editor.Question != null;

    /// <summary>What the answer to the question did with the changes (saved, or kept as a draft, and where), for the
    /// host to say once its window is gone; null when nothing was written.</summary>
    public string? EndNote => editor.EndNote;

    /// <summary>The play of the edited level the host is showing, if any.</summary>
    public GameSession? Play { get; private set; }

    /// <summary>Runs one frame of the editor and says what the host must do now: play the level, leave the editor
    /// (opened from the game), end it (the question of a close answered), or nothing.</summary>
    public EditorRequest Step(EditorInput input, Vector2 windowSize)
    {
        var request = editor.Step(input, windowSize);
        view.Sync(windowSize);
        EditorPictures.Fill(Picture, editor);
        return request;
    }

    /// <summary>The window was asked to close (its close button, the window manager): true when it may close now, with
    /// nothing unsaved. Otherwise the editor asks Save, Discard or Cancel in the window, and the step that answers asks
    /// the host to close (<see cref="EditorRequest.Close"/>) or, on Cancel, nothing: the window stays open, and a later
    /// close asks again.</summary>
    public bool RequestClose()
    {
        bool now = editor.RequestClose();
        EditorPictures.Fill(Picture, editor);
        return now;
    }

    /// <summary>The host is told to end with no window to ask in (the process is being stopped): unsaved changes are
    /// kept as a draft in the drafts folder. Returns the draft's path, or null when nothing was unsaved or it could not
    /// be written; <paramref name="message"/> says which ("" when nothing was unsaved).</summary>
    public string? KeepDraftBeforeEnd(out string message) => editor.KeepDraftBeforeEnd(out message);

    /// <summary>Where a ground point (x, z) is drawn in the window, so a script clicks what a person would.</summary>
    public Vector2 ToWindow(Vector2 ground) => editor.View.ToWindow(ground);

    /// <summary>Starts a fresh game at the edited level, with the tutorial and tuning of the shipped levels, when a step
    /// asks for it.</summary>
    public GameSession StartPlay()
    {
        // The game's managers are one per process: a play beside the proof's games would mix them up.
        if (editor.Proof != null) throw new InvalidOperationException("the level cannot be played while its proof runs");
        Play?.Dispose();
        Play = GameSession.Create(new SessionOptions
        {
            Library = editor.Basis.With(editor.Document.Level, "edited level"),
            Level = 1,
            Seed = (ulong)Environment.TickCount64,
        });
        // Played from the editor, the game's own way into the editor would lead nowhere.
        Play.Scene.Find("Menu Editor Button")?.SetActive(false);
        return Play;
    }

    /// <summary>Ends the play and says on the status line how it went: <paramref name="won"/> true or false, or null when
    /// the player came back before its end.</summary>
    public void EndPlay(bool? won)
    {
        Play?.Dispose();
        Play = null;
        Tell(won switch { null => "back from play", true => "back from play: won", false => "back from play: lost" });
    }

    /// <summary>A line for the status bar from the host.</summary>
    public void Tell(string message)
    {
        editor.Tell(message);
        EditorPictures.FillStatus(Picture, editor);
    }

    public void Dispose()
    {
        Play?.Dispose();
        view.Dispose();
        editor.Dispose();
    }
}
