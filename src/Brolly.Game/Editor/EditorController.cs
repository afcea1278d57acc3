using System.Numerics;
using Brolly.Game.Hosting.Editing;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>
/// The editor's behaviour, one frame at a time: turns the mouse, the wheel and the commands into changes of the
/// document (place, drag, rotate, delete, panel steps), keeps the selection, the tool and the snap, saves, and
/// starts the proof with the prover it is handed. Unsaved changes are never dropped unasked: closing the window or
/// going back to the game asks first (Save, Discard, Cancel). Headless: the window feeds it input and draws what it
/// holds.
/// </summary>
public sealed class EditorController : IDisposable
{
    public const float Grid = 0.5f;
    /// <summary>
    /// Degrees per rotate command or wheel notch; holding Shift makes a wheel notch 5 instead.
    /// </summary>
    const float RotateStep = 15f;

    readonly string dataDirectory;
    readonly ProveLevel prove;
    /// <summary>
    /// Not None only while a drag is under way, so it must be set and cleared together with the
    /// document's gesture.
    /// </summary>
    EditorItem dragItem = EditorItem.None;
    /// <summary>
    /// Item position minus the ground point where it was grabbed, added back on each move so the
    /// item does not jump to the pointer.
    /// </summary>
    Vector2 dragOffset;
    bool editingName;

    public EditorController(EditorDocument document, LevelLibrary basis, string dataDirectory, ProveLevel prove)
    {
        Document = document;
        Basis = basis;
        this.dataDirectory = dataDirectory;
        this.prove = prove;
        Layout = new EditorLayout(1280, 720, 0);
    }

    public EditorDocument Document { get; }
    /// <summary>The tutorial and tuning the level is played and proven with.</summary>
    public LevelLibrary Basis { get; }
    public EditorTool Tool { get; set; } = EditorTool.Select;
    public EditorItem Selection { get; private set; } = EditorItem.None;
    public bool Snap { get; set; } = true;
    public bool EditingName => editingName;
    public string Status { get; private set; } = "";
    public EditorLayout Layout { get; private set; }
    public EditorView View { get; private set; }
    public List<EditorField> Fields { get; private set; } = new();
    public EditorProof? Proof { get; private set; }
    /// <summary>The last finished proof and whether the level has changed since.</summary>
    public ProofResult? LastProof { get; private set; }
    public bool LastProofStale => LastProof != null && provenJson != EditorJson.ToJson(Document.Level);
    public string? LastSavedPath { get; private set; }
    /// <summary>Opened from the game's menu: Esc with nothing selected goes back to the game.</summary>
    public bool CanLeave { get; init; }
    /// <summary>The question about unsaved changes while it is asked; the rest of the editor waits for its answer.</summary>
    public EditorQuestion? Question { get; private set; }
    /// <summary>What the answer to the question did with the changes (saved, or kept as a draft, and where), for the host
    /// to say once the editor is gone; null when nothing was written.</summary>
    public string? EndNote { get; private set; }
    string? provenJson;

    public string UserLevelsDirectory => EditorStore.UserLevelsDirectory(dataDirectory);

    /// <summary>Runs one frame of input; the result says what the host should do now (play the level, leave, close).</summary>
    public EditorRequest Step(EditorInput input, Vector2 windowSize)
    {
        Relayout(windowSize);
        if (Question != null) return Answering(input);
        var request = EditorRequest.None;
        foreach (var c in input.Commands)
        {
            var r = Do(c);
            if (r != EditorRequest.None) request = r;
            // The question takes the rest of the frame's input.
            if (Question != null) return request;
        }
        if (input.Text.Length > 0 && editingName) TypeName(input.Text);

        if (Layout.Panel.Contains(input.Mouse)) { if (Panel(input) == EditorRequest.Play) request = EditorRequest.Play; }
        else if (Layout.View.Contains(input.Mouse) || dragItem.Kind != EditorItemKind.None) Arena(input);

        if (input.LeftReleased && dragItem.Kind != EditorItemKind.None)
        {
            dragItem = EditorItem.None;
            Document.EndGesture();
        }
        if (Proof is { IsRunning: false } p)
        {
            LastProof = p.Result;
            Status = p.Result != null ? "proof: " + p.Result.Summary : "proof failed: " + p.Error;
            p.Dispose();
            Proof = null;
        }
        if (!LevelEdits.Exists(Document.Level, Selection)) Selection = EditorItem.None;
        Relayout(windowSize);
        return request;
    }

    void Relayout(Vector2 windowSize)
    {
        // Fields come first because the layout needs their count, and the view needs the finished
        // layout.
        Fields = EditorFields.Of(Document.Level, Selection, Basis.Tuning);
        Layout = new EditorLayout(windowSize.X, windowSize.Y, Fields.Count);
        View = new EditorView(Document.Level.arena, Layout);
    }

    public void Select(EditorItem item)
    {
        Selection = item;
        // The name row is shown when nothing is selected, so picking an item also ends typing.
        editingName = false;
    }

    EditorRequest Do(EditorCommand c)
    {
        var d = Document.Level;
        switch (c)
        {
            case EditorCommand.Undo: Say(Document.Undo() ? "undone" : "nothing to undo"); break;
            case EditorCommand.Redo: Say(Document.Redo() ? "redone" : "nothing to redo"); break;
            case EditorCommand.Save:
                LastSavedPath = EditorStore.Save(Document, dataDirectory, out var saved) ?? LastSavedPath;
                Say(saved);
                break;
            case EditorCommand.SaveDraft:
                EditorStore.SaveDraft(Document, dataDirectory, out var draft);
                Say(draft);
                break;
            case EditorCommand.Delete:
                if (editingName) break;
                if (Selection.Kind is EditorItemKind.Gate or EditorItemKind.Finish or EditorItemKind.None) { Say("the gate and the finish stay; move them instead"); break; }
                Document.Change(LevelEdits.Delete(d, Selection));
                Say(Selection.Label + " deleted");
                Select(EditorItem.None);
                break;
            case EditorCommand.Backspace:
                if (editingName) TypeName("\b");
                else goto case EditorCommand.Delete;
                break;
            case EditorCommand.Deselect:
                if (editingName) { editingName = false; break; }
                if (!Selection.IsNone || Tool != EditorTool.Select || !CanLeave) { Select(EditorItem.None); Tool = EditorTool.Select; break; }
                // Nothing left to drop: Esc leaves, but asks first when that would lose work.
                if (Document.Unsaved) { Ask(EditorRequest.Leave); break; }
                return EditorRequest.Leave;
            case EditorCommand.RotateLeft: Document.Change(LevelEdits.Rotate(d, Selection.Owner, -RotateStep)); break;
            case EditorCommand.RotateRight: Document.Change(LevelEdits.Rotate(d, Selection.Owner, RotateStep)); break;
            case EditorCommand.ToggleSnap: Snap = !Snap; Say(Snap ? $"snap to the {EditorFields.Num(Grid)} m grid" : "snap off"); break;
            case EditorCommand.TogglePatrol:
                if (Selection.Owner.Kind == EditorItemKind.Enemy) Document.Change(LevelEdits.TogglePatrol(d, Selection.Index));
                break;
            case EditorCommand.ToolSelect: Tool = EditorTool.Select; break;
            case EditorCommand.ToolEnemy: Tool = EditorTool.Enemy; break;
            case EditorCommand.ToolStone: Tool = EditorTool.Stone; break;
            case EditorCommand.ToolCrate: Tool = EditorTool.Crate; break;
            case EditorCommand.ToolWall: Tool = EditorTool.Wall; break;
            case EditorCommand.NudgeLeft: Nudge(new Vector2(0, -1)); break;
            case EditorCommand.NudgeRight: Nudge(new Vector2(0, 1)); break;
            case EditorCommand.NudgeUp: Nudge(new Vector2(-1, 0)); break;
            case EditorCommand.NudgeDown: Nudge(new Vector2(1, 0)); break;
            case EditorCommand.Play:
                if (!Ready("play")) break;
                return EditorRequest.Play;
            case EditorCommand.UsePar:
                if (LastProof?.SuggestedPar is not { } par) { Say("prove the level first (F6): the par offered is its fewest throws"); break; }
                if (LastProofStale) { Say("the level changed since the proof: prove it again (F6) before taking its par"); break; }
                Document.Change(d with { par = par });
                provenJson = EditorJson.ToJson(Document.Level);
                Say($"par set to {par} throws");
                break;
            case EditorCommand.Prove:
                if (!Ready("prove")) break;
                Proof = EditorProof.Start(prove, Document.Level, Basis);
                provenJson = EditorJson.ToJson(Document.Level);
                Say($"proving over {Proof.Seeds} seeds in the background…");
                break;
        }
        return EditorRequest.None;
    }

    /// <summary>The window was asked to close (its close button, the window manager): true when it may close now, with
    /// nothing unsaved; otherwise the question is asked, and the step that answers it asks the host to close.</summary>
    public bool RequestClose()
    {
        if (!Document.Unsaved) return true;
        Ask(EditorRequest.Close);
        return false;
    }

    /// <summary>The editor is told to end with no window to ask in (the process is being stopped): unsaved changes are
    /// kept as a draft. Returns the draft's path, or null when nothing was unsaved or the draft could not be written;
    /// <paramref name="message"/> says which ("" when nothing was unsaved).</summary>
    public string? KeepDraftBeforeEnd(out string message)
    {
        message = "";
        return Document.Unsaved ? EditorStore.SaveDraft(Document, dataDirectory, out message) : null;
    }

    void Ask(EditorRequest after)
    {
        // What is shown is what the answer keeps: a drag in progress ends where it is, the name's typing stops.
        if (!dragItem.IsNone) { dragItem = EditorItem.None; Document.EndGesture(); }
        editingName = false;
        // A close outweighs going back to the game.
        if (Question == null || (after == EditorRequest.Close && Question.After != after)) Question = new EditorQuestion(after);
    }

    /// <summary>A frame while the question is asked: Tab and the arrows move the highlight, Enter presses it, Esc is
    /// Cancel, a click presses the answer under it; nothing else happens meanwhile.</summary>
    EditorRequest Answering(EditorInput input)
    {
        var q = Question!;
        foreach (var c in input.Commands)
            switch (c)
            {
                case EditorCommand.NextAnswer: q.Move(1); break;
                case EditorCommand.PreviousAnswer: q.Move(-1); break;
                case EditorCommand.Answer: return Answer(q.Highlighted);
                case EditorCommand.Deselect: return Answer(EditorAnswer.Cancel);
            }
        if (input.LeftPressed)
            foreach (var a in EditorQuestion.Answers)
                if (Layout.AnswerRect(a).Contains(input.Mouse)) return Answer(a);
        return EditorRequest.None;
    }

    /// <summary>Answers the question: what the host must do now. A save that fails keeps the editor open, saying why.</summary>
    public EditorRequest Answer(EditorAnswer answer)
    {
        if (Question is not { } q) return EditorRequest.None;
        Question = null;
        switch (answer)
        {
            case EditorAnswer.Discard:
                return q.After;
            case EditorAnswer.Save when Document.IsValid:
                if (EditorStore.Save(Document, dataDirectory, out var saved) is not { } path) { Say(saved); return EditorRequest.None; }
                LastSavedPath = path;
                Say(saved);
                EndNote = saved;
                return q.After;
            case EditorAnswer.Save:
                // A level with problems cannot be saved as a level: it is kept as a draft instead, and said so.
                if (EditorStore.SaveDraft(Document, dataDirectory, out var draft) == null) { Say(draft); return EditorRequest.None; }
                Say(draft);
                EndNote = $"{draft} (the level has {Document.Marks.Problems.Count} problem(s), so it could not be saved as a level)";
                return q.After;
            default:
                return EditorRequest.None;
        }
    }

    /// <summary>Whether the level can be played or proven now; says why not.</summary>
    bool Ready(string what)
    {
        // An invalid level has at least one problem, so the first can be named. A finished proof
        // still blocks until Step collects it.
        if (!Document.IsValid) { Say($"cannot {what}: {Document.Marks.Problems[0]}"); return false; }
        if (Proof != null) { Say($"cannot {what} while the proof runs ({Proof.Done} of {Proof.Steps} steps)"); return false; }
        return true;
    }

    /// <summary>The arrow keys move the selection a grid step (the gate only along z).</summary>
    void Nudge(Vector2 dir)
    {
        if (LevelEdits.PositionOf(Document.Level, Selection) is not { } at) return;
        Document.Change(LevelEdits.MoveTo(Document.Level, Selection, at + dir * Grid));
    }

    void TypeName(string text)
    {
        // Applies the characters in order and makes one change of them all: "ab" with a backspace
        // and "c" gives "ac". Other control characters, and any beyond the maximum length, are
        // dropped.
        string name = Document.Level.name;
        foreach (char ch in text)
        {
            if (ch == '\b') { if (name.Length > 0) name = name[..^1]; }
            else if (!char.IsControl(ch) && name.Length < LevelValidator.MaxNameLength) name += ch;
        }
        Document.Change(Document.Level with { name = name });
    }

    EditorRequest Panel(EditorInput input)
    {
        var request = EditorRequest.None;
        if (input.LeftPressed)
        {
            // Buttons are tested before rows, and a hit returns at once, so one click gives one
            // command.
            foreach (var b in Layout.Buttons)
                if (b.Rect.Contains(input.Mouse)) { request = Do(b.Command); return request; }
            for (int i = 0; i < Layout.Fields.Count && i < Fields.Count; i++)
            {
                var row = Layout.Fields[i];
                var f = Fields[i];
                // Only a row with SetText takes typing; clicking through the other rows turns
                // typing off.
                editingName = f.SetText != null && row.Row.Contains(input.Mouse);
                if (editingName) { Say("type the level's name; a click elsewhere ends it"); return request; }
                if (row.Minus.Contains(input.Mouse)) Document.Change(f.Step(Document.Level, -1));
                else if (row.Plus.Contains(input.Mouse) || row.Value.Contains(input.Mouse)) Document.Change(f.Step(Document.Level, 1));
            }
        }
        // Only the wheel's sign is used, so a fast spin in one frame is still a single step.
        if (input.Wheel != 0)
            for (int i = 0; i < Layout.Fields.Count && i < Fields.Count; i++)
                if (Layout.Fields[i].Row.Contains(input.Mouse)) Document.Change(Fields[i].Step(Document.Level, Math.Sign(input.Wheel)));
        return request;
    }

    void Arena(EditorInput input)
    {
        var ground = View.ToGround(input.Mouse);
        if (input.LeftPressed)
        {
            editingName = false;
            if (Tool != EditorTool.Select)
            {
                // The tool stays chosen after placing, so further clicks place more items.
                var (level, item) = LevelEdits.Add(Document.Level, Tool, SnapPoint(ground));
                Document.Change(level);
                Select(item);
                Say($"{item.Label} placed");
                return;
            }
            // The reach is 10 pixels but at least 0.6 m: at 0.1 m per pixel it is 1 m, at 0.02 it
            // would be 0.2 and becomes 0.6.
            var hit = LevelEdits.HitTest(Document.Level, ground, MathF.Max(0.6f, 10 * View.MetresPerPixel));
            Select(hit);
            if (!hit.IsNone && LevelEdits.PositionOf(Document.Level, hit) is { } at)
            {
                dragItem = hit;
                dragOffset = at - ground;
                // Remembers the level before the drag, for one undo step or for a cancel.
                Document.BeginGesture();
            }
        }
        else if (input.LeftDown && !dragItem.IsNone)
        {
            // The item's position is snapped, not the pointer: grabbed at 3.0 with the item at
            // 3.2, a pointer at 4.1 gives 4.3, which snaps to 4.5.
            var to = SnapPoint(ground + dragOffset);
            // The gate stays centred on x = 0 and slides only along z.
            if (dragItem.Kind == EditorItemKind.Gate) to.X = 0;
            Document.Preview(LevelEdits.MoveTo(Document.Level, dragItem, to));
        }
        if (input.RightPressed)
        {
            // Clearing dragItem first keeps the later button release from ending a gesture that is
            // already gone.
            if (!dragItem.IsNone) { dragItem = EditorItem.None; Document.CancelGesture(); Say("move cancelled"); }
            else { Select(EditorItem.None); Tool = EditorTool.Select; }
        }
        // The wheel is ignored during a drag, so a rotation cannot slip into the move's undo step.
        if (input.Wheel != 0 && !Selection.IsNone && dragItem.IsNone)
            Document.Change(LevelEdits.Rotate(Document.Level, Selection.Owner, Math.Sign(input.Wheel) * (input.Shift ? 5 : RotateStep)));
    }

    /// <summary>
    /// Rounds to the nearest multiple of Grid: 1.3 / 0.5 = 2.6 becomes 3, giving 1.5. Exact halves
    /// go to the even multiple, so 0.25 gives 0 and 0.75 gives 1.
    /// </summary>
    Vector2 SnapPoint(Vector2 p) => Snap ? new Vector2(MathF.Round(p.X / Grid) * Grid, MathF.Round(p.Y / Grid) * Grid) : p;

    void Say(string message) => Status = message;

    /// <summary>A line for the status bar from the host (back from play).</summary>
    public void Tell(string message) => Say(message);

    public void Dispose()
    {
        // Releases a proof still held when the editor closes; a second call finds null and does
        // nothing.
        Proof?.Dispose();
        Proof = null;
    }
}
