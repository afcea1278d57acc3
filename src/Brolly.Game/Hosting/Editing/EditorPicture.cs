using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>
/// What the editor shows this frame, in window pixels: the shapes over the arena, the side panel and the status line.
/// The arena's shapes are drawn clipped to <see cref="ArenaClip"/>, in the order listed here (grid, finish, gate, walls
/// and blocks, start, enemies), so what lies on top is the same in every host. The editor fills it once a step, reusing
/// its lists; a host only draws it, in its own colours and fonts, and where it draws a thing is where a click hits it.
/// </summary>
public sealed class EditorPicture
{
    internal readonly List<LineShape> grid = new();
    internal readonly List<OutlineShape> outlines = new();
    internal readonly List<EnemyShape> enemies = new();
    internal readonly List<PanelButton> buttons = new();
    internal readonly List<PanelField> fields = new();
    internal readonly List<PanelNote> notes = new();
    internal readonly List<AnswerButton> answers = new();

    /// <summary>The part of the window the arena's shapes stay in (the panel and status line are not drawn over).</summary>
    public EditorRect ArenaClip { get; internal set; }

    /// <summary>The snap's grid, one line a metre; empty with the snap off.</summary>
    public IReadOnlyList<LineShape> Grid => grid;

    public OutlineShape Finish { get; internal set; }
    public LineShape Gate { get; internal set; }

    /// <summary>The walls, then the blocks (stones and crates).</summary>
    public IReadOnlyList<OutlineShape> Outlines => outlines;

    /// <summary>Where the character starts.</summary>
    public RingShape Start { get; internal set; }

    public IReadOnlyList<EnemyShape> Enemies => enemies;

    /// <summary>The side panel, drawn in this order: its heading, buttons, the selection's title, its fields, the notes.</summary>
    public EditorRect Panel { get; internal set; }

    /// <summary>The panel's heading: the file edited and whether it has unsaved changes.</summary>
    public string Heading { get; internal set; } = "";
    public Vector2 HeadingAt { get; internal set; }

    public IReadOnlyList<PanelButton> Buttons => buttons;

    /// <summary>What is selected, named as a person would ("enemy 2", "arena (nothing selected)"), over its fields.</summary>
    public string Selection { get; internal set; } = "";
    public EditorRect SelectionRow { get; internal set; }

    public IReadOnlyList<PanelField> Fields => fields;

    /// <summary>Where the notes go, from the top down, as far as there is room.</summary>
    public EditorRect NotesArea { get; internal set; }

    /// <summary>The validator's verdict and refusals (the selection's own first), then the proof.</summary>
    public IReadOnlyList<PanelNote> Notes => notes;

    public EditorRect StatusBar { get; internal set; }

    /// <summary>The status line: the last thing the editor said, else what a click does now.</summary>
    public string Status { get; internal set; } = "";

    /// <summary>The status line reports something that did not happen (not saved, cannot play).</summary>
    public bool StatusFailed { get; internal set; }

    /// <summary>The editor asks whether to keep unsaved changes (the window is closing, or the player is going back to
    /// the game): the question is drawn last, over everything, and the rest of the window waits for the answer.</summary>
    public bool Asking { get; internal set; }

    /// <summary>The question's box, centred in the window.</summary>
    public EditorRect QuestionBox { get; internal set; }

    public string QuestionTitle { get; internal set; } = "";
    public Vector2 QuestionTitleAt { get; internal set; }

    /// <summary>What the answers do, wrapped by the host within <see cref="QuestionTextArea"/>.</summary>
    public string QuestionText { get; internal set; } = "";
    public EditorRect QuestionTextArea { get; internal set; }

    /// <summary>Save, Discard, Cancel, left to right; Cancel is highlighted when the question opens.</summary>
    public IReadOnlyList<AnswerButton> Answers => answers;

    /// <summary>Where the button for an answer is (a script clicks there).</summary>
    public EditorRect AnswerRect(EditorAnswer answer)
    {
        foreach (var a in answers)
            if (a.Answer == answer) return a.Rect;
        throw new ArgumentException($"no question is asked with the answer {answer}", nameof(answer));
    }

    /// <summary>Where the button for a command is (a script clicks there).</summary>
    public EditorRect ButtonRect(EditorCommand command)
    {
        foreach (var b in buttons)
            if (b.Command == command) return b.Rect;
        throw new ArgumentException($"the panel has no button for {command}", nameof(command));
    }

    internal void Clear()
    {
        grid.Clear();
        outlines.Clear();
        enemies.Clear();
        buttons.Clear();
        fields.Clear();
        notes.Clear();
        answers.Clear();
        Asking = false;
    }
}
