/*
 * Translates the editor's state into shapes and texts, reading the controller and writing only to
 * the picture. Fill clears the picture and then runs the parts in turn: the arena in window
 * pixels, the panel with its notes, the status line and the question. The parts append to the
 * picture's lists, so the clearing has to come first. Positions in the arena come from the view's
 * mapping of metres to the window, while the panel and the question take their rectangles from the
 * layout.
 */
using System.Globalization;
using System.Numerics;
using Brolly.Game.Hosting.Editing;

namespace Brolly.Game.Editor;

/// <summary>
/// Fills the picture a host draws from what the editor holds: the level's items placed by the view, each marked
/// selected or refused, the panel as the layout has it (buttons lit and greyed, the selection's fields, the problems
/// and the proof), the status line, and the question about unsaved changes while it is asked.
/// </summary>
public static class EditorPictures
{
    /// <summary>
    /// Shown only when there is no status text and the select tool is active.
    /// </summary>
    const string Help = "drag to move - wheel turns - Del deletes - Ctrl+Z undo - Ctrl+Y redo - F5 play - F6 prove - Ctrl+S save";

    public static void Fill(EditorPicture p, EditorController e)
    {
        p.Clear();
        Arena(p, e);
        Panel(p, e);
        FillStatus(p, e);
        Question(p, e);
    }

    /// <summary>The status line alone, for a line the host tells between steps.</summary>
    public static void FillStatus(EditorPicture p, EditorController e)
    {
        p.StatusBar = e.Layout.Status;
        string hint = e.Tool == EditorTool.Select ? "" : $"click to place: {e.Tool.ToString().ToLowerInvariant()}";
        // A status text wins over the hint for a placing tool, and the hint over the general help.
        p.Status = e.Status.Length > 0 ? e.Status : hint.Length > 0 ? hint : Help;
        // Failure is read from how the text begins, in lower case and ordinal, so whoever words a
        // failure must start it with "not saved" or "cannot" for it to be shown as one.
        p.StatusFailed = e.Status.StartsWith("not saved", StringComparison.Ordinal) || e.Status.StartsWith("cannot", StringComparison.Ordinal);
    }

    static void Arena(EditorPicture p, EditorController e)
    {
        var d = e.Document.Level;
        var view = e.View;
        Vector2 W(float x, float z) => view.ToWindow(new Vector2(x, z));
        // Pixels per metre, for radii, which ToWindow does not convert: at 0.05 metres per pixel
        // it is 20.
        float px = 1f / view.MetresPerPixel;
        // The clip is as wide as the view but runs the full height of the window, behind the
        // status bar too.
        p.ArenaClip = new EditorRect(0, 0, e.Layout.View.W, e.Layout.Height);

        if (e.Snap)
        {
            var a = d.arena;
            // Lines are one metre apart, counted from the arena's back and left edges rather than
            // from the origin: a width of 9 gives x = -4.5, -3.5 and so on to 4.5. The 0.01 keeps
            // the line on the far edge when repeated addition lands slightly past it.
            for (float z = -a.back; z <= a.length + 0.01f; z += 1) p.grid.Add(new LineShape(W(-a.width / 2, z), W(a.width / 2, z)));
            for (float x = -a.width / 2; x <= a.width / 2 + 0.01f; x += 1) p.grid.Add(new LineShape(W(x, -a.back), W(x, a.length)));
        }
        p.Finish = Outline(d.finish.x, d.finish.z, d.finish.width, d.finish.depth, 0, EditorItem.Finish, "finish");
        // Drawn from side to side of the arena at the gate's z, so the gate's own width does not
        // show here.
        p.Gate = new LineShape(W(-d.arena.width / 2, d.gate.z), W(d.arena.width / 2, d.gate.z), "gate", Look(e, EditorItem.Gate));
        for (int i = 0; i < d.arena.walls.Count; i++)
        {
            var w = d.arena.walls[i];
            p.outlines.Add(Outline(w.x, w.z, w.width, w.depth, w.rotation, new EditorItem(EditorItemKind.Wall, i), $"W{i + 1}"));
        }
        for (int i = 0; i < d.obstacles.Count; i++)
        {
            var o = d.obstacles[i];
            // Stones and crates share one list and so one numbering: a stone followed by a crate
            // reads S1, C2. The number matches EditorItem.Label.
            p.outlines.Add(Outline(o.x, o.z, o.width, o.depth, o.rotation, new EditorItem(EditorItemKind.Obstacle, i), $"{(o.breakable ? "C" : "S")}{i + 1}"));
        }
        // The start is fixed at the origin of the level's coordinates. It is no EditorItem, so it
        // carries no look.
        p.Start = new RingShape(W(0, 0), 0.6f * px, "start");
        for (int i = 0; i < d.enemies.Count; i++)
        {
            var en = d.enemies[i];
            var item = new EditorItem(EditorItemKind.Enemy, i);
            // Facing is measured from +z towards +x: 0 puts the tip 0.9 metres along z, 90 puts it
            // 0.9 metres along x.
            float face = en.facing * MathF.PI / 180f;
            // The body is 0.45 metres in radius but never under 6 pixels, so it can still be seen
            // when zoomed out: 20 pixels per metre gives 9, and 10 gives 6 instead of 4.5.
            var shape = new EnemyShape(W(en.x, en.z), MathF.Max(6, 0.45f * px), W(en.x + MathF.Sin(face) * 0.9f, en.z + MathF.Cos(face) * 0.9f),
                en.detectDistance * px, $"{i + 1}", Look(e, item));
            // Handles are drawn only when both ends exist. Each has its own look, so a refused
            // handle can be red while its enemy is not.
            if (en.patrolA is { } pa && en.patrolB is { } pb)
                shape = shape with
                {
                    Patrols = true,
                    PatrolA = new HandleShape(W(pa.x, pa.z), "A", Look(e, new EditorItem(EditorItemKind.PatrolA, i))),
                    PatrolB = new HandleShape(W(pb.x, pb.z), "B", Look(e, new EditorItem(EditorItemKind.PatrolB, i))),
                };
            p.enemies.Add(shape);
        }

        OutlineShape Outline(float x, float z, float w, float dp, float rot, EditorItem item, string label)
        {
            // The corners are turned in metres first and then mapped one by one, in the order
            // Corners gives them.
            var c = LevelEdits.Corners(x, z, w, dp, rot);
            return new OutlineShape(view.ToWindow(c[0]), view.ToWindow(c[1]), view.ToWindow(c[2]), view.ToWindow(c[3]), W(x, z), label, Look(e, item));
        }
    }

    /// <summary>Refused outweighs selected; an enemy whose patrol handle is selected is shown in the selection's colour.</summary>
    static ShapeLook Look(EditorController e, EditorItem item) =>
        e.Document.Marks.IsMarked(item) ? ShapeLook.Refused
        : item == e.Selection ? ShapeLook.Selected
        : item.Kind == EditorItemKind.Enemy && e.Selection.Owner == item ? ShapeLook.Related
        : ShapeLook.Usual;

    static void Panel(EditorPicture p, EditorController e)
    {
        var l = e.Layout;
        var doc = e.Document;
        p.Panel = l.Panel;
        string file = doc.Path != null ? Path.GetFileName(doc.Path) : "new level";
        // Unsaved writes the whole level to JSON to compare it, so this line costs one
        // serialization per filling. A level never saved gets the star as well.
        p.Heading = $"Level editor - {file}{(doc.Unsaved ? " *" : "")}";
        p.HeadingAt = new Vector2(l.Panel.X + EditorLayout.Pad, 8);
        foreach (var b in l.Buttons)
        {
            bool on = b.Command switch
            {
                EditorCommand.ToolSelect => e.Tool == EditorTool.Select,
                EditorCommand.ToolEnemy => e.Tool == EditorTool.Enemy,
                EditorCommand.ToolStone => e.Tool == EditorTool.Stone,
                EditorCommand.ToolCrate => e.Tool == EditorTool.Crate,
                EditorCommand.ToolWall => e.Tool == EditorTool.Wall,
                EditorCommand.ToggleSnap => e.Snap,
                _ => false,
            };
            // Draft stays available for a refused level, unlike Save, Play and Prove. Undo and
            // Redo are also greyed during a drag, because the document allows neither until the
            // gesture ends.
            bool unavailable = b.Command switch
            {
                EditorCommand.Undo => !doc.CanUndo,
                EditorCommand.Redo => !doc.CanRedo,
                EditorCommand.Save or EditorCommand.Play or EditorCommand.Prove => !doc.IsValid,
                EditorCommand.UsePar => e.LastProof?.SuggestedPar == null || e.LastProofStale,
                _ => false,
            };
            p.buttons.Add(new PanelButton(b.Command, b.Label, b.Rect, on, unavailable));
        }
        // A selected patrol handle is titled as its enemy, whose rows the panel shows.
        p.Selection = e.Selection.IsNone ? "arena (nothing selected)" : e.Selection.Owner.Label;
        p.SelectionRow = l.Title;
        // Stops at the shorter list, so a layout made for another number of fields does not cause
        // an index error.
        for (int i = 0; i < l.Fields.Count && i < e.Fields.Count; i++)
        {
            var row = l.Fields[i];
            var f = e.Fields[i];
            // A field that takes text gets one box from the left edge of − to the right edge of +:
            // with − at 100 and + at 250, 28 wide, the box is 178 wide.
            p.fields.Add(new PanelField(f.Name, f.Value, row.Row, row.Minus, row.Value, row.Plus)
            {
                TextBox = f.SetText != null ? new EditorRect(row.Minus.X, row.Row.Y, row.Plus.X + row.Plus.W - row.Minus.X, row.Row.H) : null,
                Typing = f.SetText != null && e.EditingName,
            });
        }
        p.NotesArea = l.Notes;
        Notes(p, e);
    }

    static void Question(EditorPicture p, EditorController e)
    {
        // With no question open, the picture keeps what Clear left.
        if (e.Question is not { } q) return;
        var l = e.Layout;
        var doc = e.Document;
        p.Asking = true;
        p.QuestionBox = l.QuestionBox;
        p.QuestionTitleAt = l.QuestionTitleAt;
        p.QuestionTextArea = l.QuestionText;
        p.QuestionTitle = doc.Path != null ? $"Save the changes to {Path.GetFileName(doc.Path)}?" : "Save the new level?";
        string lost = q.After == EditorRequest.Close ? "Unsaved changes are lost when the editor closes." : "Unsaved changes are lost when you go back to the game.";
        int problems = doc.Marks.Problems.Count;
        p.QuestionText = doc.IsValid ? lost
            : $"{lost} The level has {problems} problem(s), so it cannot be saved as a level: Save keeps it as a draft in levels/drafts/.";
        foreach (var a in EditorQuestion.Answers)
        {
            // Only the label changes for a refused level; the answer passed on is still Save.
            string label = a switch
            {
                EditorAnswer.Save => doc.IsValid ? "Save" : "Save draft",
                EditorAnswer.Discard => "Discard",
                _ => "Cancel",
            };
            p.answers.Add(new AnswerButton(a, label, l.AnswerRect(a), a == q.Highlighted));
        }
    }

    static void Notes(EditorPicture p, EditorController e)
    {
        var marks = e.Document.Marks;
        var problems = marks.Problems;
        if (problems.Count == 0) p.notes.Add(new PanelNote(NoteKind.Verdict, NoteTone.Good, "valid: the game's validator takes it"));
        else
        {
            p.notes.Add(new PanelNote(NoteKind.Verdict, NoteTone.Bad, $"{problems.Count} problem(s): cannot save, play or prove"));
            // The selected item's own reasons first.
            var own = marks.For(e.Selection);
            // Reasons are looked up for the exact selection, not its owner: selecting an enemy
            // does not bring its handles' reasons to the top. With nothing selected, those about
            // the arena come first.
            foreach (var reason in own) p.notes.Add(new PanelNote(NoteKind.Problem, NoteTone.Bad, reason));
            foreach (var reason in problems)
                if (!own.Contains(reason)) p.notes.Add(new PanelNote(NoteKind.Problem, NoteTone.Bad, reason));
        }
        p.notes.Add(new PanelNote(NoteKind.Heading, NoteTone.Quiet, "proof (autoplayer, headless)"));
        // A running proof hides the previous result until it is over.
        if (e.Proof is { } running) p.notes.Add(new PanelNote(NoteKind.Line, NoteTone.Plain, $"running: {running.Done} of {running.Steps} steps..."));
        else if (e.LastProof is { } r)
        {
            // An outdated result stays on show with a remark, while the button that uses its par
            // is greyed.
            p.notes.Add(new PanelNote(NoteKind.Line, r.AllWon ? NoteTone.Good : NoteTone.Bad, r.Summary + (e.LastProofStale ? " (level changed since)" : "")));
            if (r.Campaign is { } c)
            {
                int won = 0;
                foreach (var h in c.Hands) if (h.Won) won++;
                p.notes.Add(new PanelNote(NoteKind.Line, NoteTone.Plain, string.Create(CultureInfo.InvariantCulture, $"difficulty {c.Difficulty:0.0} (campaign's proof, {won} of {c.Hands.Count} hands won)")));
            }
            // Compares with the par written in the level: an automatic par that happens to equal
            // the offer is not reported as set.
            if (r.SuggestedPar is { } t)
                p.notes.Add(new PanelNote(NoteKind.Line, NoteTone.Plain, $"par offered: {t} throws{(e.Document.Level.par == t ? " (set)" : " - the button above sets it")}"));
        }
        else p.notes.Add(new PanelNote(NoteKind.Hint, NoteTone.Quiet, "F6 proves the level: the exact autoplayer over 3 seeds, then the campaign's proof"));
    }
}
