using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>
/// The level being edited with its history. Every change is a new level; undo puts the one before back. A drag is
/// one gesture: it previews as the pointer moves and becomes one step of the history when it ends. The level is
/// checked by the game's own validator after every change.
/// </summary>
public sealed class EditorDocument
{
    readonly List<LevelData> undo = new(), redo = new();
    LevelData? gestureStart;

    public EditorDocument(LevelData level, string? path = null)
    {
        Level = level;
        Path = path;
        savedJson = path != null ? EditorJson.ToJson(level) : null;
        Marks = EditorMarks.Of(level);
    }

    public LevelData Level { get; private set; }

    /// <summary>The file the level was opened from or last saved to.</summary>
    public string? Path { get; set; }

    /// <summary>What the validator refuses in the level as it stands, item by item.</summary>
    public EditorMarks Marks { get; private set; }

    public bool IsValid => Marks.Problems.Count == 0;

    /// <summary>Counts changes, undo and redo included: whoever draws the level rebuilds when it moves.</summary>
    public int Revision { get; private set; }

    public bool CanUndo => undo.Count > 0 && gestureStart == null;
    public bool CanRedo => redo.Count > 0 && gestureStart == null;
    public bool InGesture => gestureStart != null;

    string? savedJson;

    /// <summary>True when the level differs from the file it was last saved to (or was never saved).</summary>
    public bool Unsaved => savedJson != EditorJson.ToJson(Level);

    public void MarkSaved(string path)
    {
        Path = path;
        savedJson = EditorJson.ToJson(Level);
    }

    /// <summary>One change, one step of the history. A change that changes nothing is not kept.</summary>
    public void Change(LevelData next)
    {
        if (gestureStart != null) { Preview(next); return; }
        if (EditorJson.Same(next, Level)) return;
        undo.Add(Level);
        redo.Clear();
        Set(next);
    }

    public void BeginGesture() => gestureStart ??= Level;

    /// <summary>Shows a level in the middle of a gesture without keeping it in the history.</summary>
    public void Preview(LevelData next)
    {
        BeginGesture();
        Set(next);
    }

    /// <summary>Ends a gesture: what it did becomes one step (nothing, if it ended where it began).</summary>
    public void EndGesture()
    {
        if (gestureStart is not { } start) return;
        gestureStart = null;
        if (EditorJson.Same(start, Level)) return;
        undo.Add(start);
        redo.Clear();
    }

    /// <summary>Drops a gesture in progress and puts the level back as it was before it.</summary>
    public void CancelGesture()
    {
        if (gestureStart is not { } start) return;
        gestureStart = null;
        Set(start);
    }

    public bool Undo()
    {
        if (!CanUndo) return false;
        redo.Add(Level);
        var back = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        Set(back);
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo) return false;
        undo.Add(Level);
        var next = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        Set(next);
        return true;
    }

    void Set(LevelData level)
    {
        Level = level;
        Marks = EditorMarks.Of(level);
        Revision++;
    }
}
