using System.Numerics;
using Brolly.Desktop.Hud;
using Brolly.Game.Editor;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Editor;

/// <summary>
/// Draws the editor over the arena the game's renderer drew: item outlines and numbers, enemies' detect rings and
/// patrol handles, the selection, red outlines on what the validator refuses, the side panel and the status line.
/// Everything is placed by the controller's layout and view, so what is drawn is what a click hits.
/// </summary>
internal sealed class EditorOverlay
{
    static readonly Color Ink = new(250, 250, 245, 255), Dim = new(200, 205, 215, 255), PanelBack = new(28, 32, 44, 240);
    static readonly Color Refused = new(235, 40, 40, 255), Chosen = new(255, 214, 64, 255), Ring = new(255, 255, 255, 150);
    static readonly Color ButtonBack = new(58, 66, 88, 255), ButtonOn = new(96, 150, 230, 255), Good = new(110, 215, 120, 255);

    readonly FontSet fonts;

    public EditorOverlay(FontSet fonts) => this.fonts = fonts;

    public void Draw(EditorController e)
    {
        var d = e.Document.Level;
        var marks = e.Document.Marks;
        var view = e.View;
        Vector2 W(float x, float z) => view.ToWindow(new Vector2(x, z));
        float px = 1f / view.MetresPerPixel;
        BeginScissorMode(0, 0, (int)e.Layout.View.W, (int)e.Layout.Height);

        if (e.Snap) Grid(e, view);
        Box(d.finish.x, d.finish.z, d.finish.width, d.finish.depth, 0, EditorItem.Finish, "finish");
        var gate = EditorItem.Gate;
        DrawLineEx(W(-d.arena.width / 2, d.gate.z), W(d.arena.width / 2, d.gate.z), Thick(gate, 3), Colour(gate, new Color(255, 255, 255, 200)));
        Label("gate", W(-d.arena.width / 2, d.gate.z) + new Vector2(4, -20), Colour(gate, Ink));
        for (int i = 0; i < d.arena.walls.Count; i++)
        {
            var w = d.arena.walls[i];
            Box(w.x, w.z, w.width, w.depth, w.rotation, new EditorItem(EditorItemKind.Wall, i), $"W{i + 1}");
        }
        for (int i = 0; i < d.obstacles.Count; i++)
        {
            var o = d.obstacles[i];
            Box(o.x, o.z, o.width, o.depth, o.rotation, new EditorItem(EditorItemKind.Obstacle, i), $"{(o.breakable ? "C" : "S")}{i + 1}");
        }
        DrawCircleLinesV(W(0, 0), 0.6f * px, Ink);
        Label("start", W(0, 0) + new Vector2(-16, 0.6f * px + 2), Ink);
        for (int i = 0; i < d.enemies.Count; i++)
        {
            var en = d.enemies[i];
            var item = new EditorItem(EditorItemKind.Enemy, i);
            var at = W(en.x, en.z);
            DrawCircleLinesV(at, en.detectDistance * px, Ring);
            if (en.patrolA is { } a && en.patrolB is { } b)
            {
                var pa = W(a.x, a.z);
                var pb = W(b.x, b.z);
                DrawLineEx(pa, pb, 2, new Color(255, 255, 255, 200));
                Handle(pa, "A", new EditorItem(EditorItemKind.PatrolA, i));
                Handle(pb, "B", new EditorItem(EditorItemKind.PatrolB, i));
            }
            float r = MathF.Max(6, 0.45f * px);
            float face = en.facing * MathF.PI / 180f;
            DrawLineEx(at, W(en.x + MathF.Sin(face) * 0.9f, en.z + MathF.Cos(face) * 0.9f), 3, Ink);
            Ring2(at, r, item);
            Label($"{i + 1}", at + new Vector2(r + 2, -r - 10), Colour(item, Ink));
        }
        string hint = e.Tool == EditorTool.Select ? "" : $"click to place: {e.Tool.ToString().ToLowerInvariant()}";
        EndScissorMode();

        Panel(e);
        var st = e.Layout.Status;
        DrawRectangleRec(new Rectangle(st.X, st.Y, st.W, st.H), new Color(20, 22, 30, 220));
        Text(e.Status.Length > 0 ? e.Status : hint.Length > 0 ? hint : "drag to move - wheel turns - Del deletes - Ctrl+Z undo - Ctrl+Y redo - F5 play - F6 prove - Ctrl+S save",
            new Vector2(st.X + 10, st.Y + 6), 17, e.Status.StartsWith("not saved", StringComparison.Ordinal) || e.Status.StartsWith("cannot", StringComparison.Ordinal) ? Refused : Ink);

        void Box(float x, float z, float w, float dp, float rot, EditorItem item, string label)
        {
            var c = LevelEdits.Corners(x, z, w, dp, rot);
            var col = Colour(item, new Color(255, 255, 255, 170));
            float th = Thick(item, 2);
            for (int k = 0; k < 4; k++) DrawLineEx(view.ToWindow(c[k]), view.ToWindow(c[(k + 1) % 4]), th, col);
            Label(label, W(x, z) - new Vector2(8, 9), Colour(item, Ink));
        }

        void Handle(Vector2 at, string label, EditorItem item)
        {
            DrawRectangleRec(new Rectangle(at.X - 7, at.Y - 7, 14, 14), new Color(30, 30, 30, 200));
            DrawRectangleLinesEx(new Rectangle(at.X - 7, at.Y - 7, 14, 14), Thick(item, 2), Colour(item, Ink));
            Label(label, at + new Vector2(9, -9), Colour(item, Ink));
        }

        void Ring2(Vector2 at, float r, EditorItem item)
        {
            var col = Colour(item, Ink);
            float th = Thick(item, 2);
            for (float k = 0; k < th; k += 1) DrawCircleLinesV(at, r + k, col);
        }

        Color Colour(EditorItem item, Color usual) =>
            marks.IsMarked(item) ? Refused : item == e.Selection || (item.Kind == EditorItemKind.Enemy && e.Selection.Owner == item) ? Chosen : usual;

        float Thick(EditorItem item, float usual) => marks.IsMarked(item) ? usual + 3 : item == e.Selection ? usual + 2 : usual;
    }

    static void Grid(EditorController e, EditorView view)
    {
        var a = e.Document.Level.arena;
        var col = new Color(255, 255, 255, 28);
        for (float z = -a.back; z <= a.length + 0.01f; z += 1)
            DrawLineV(view.ToWindow(new Vector2(-a.width / 2, z)), view.ToWindow(new Vector2(a.width / 2, z)), col);
        for (float x = -a.width / 2; x <= a.width / 2 + 0.01f; x += 1)
            DrawLineV(view.ToWindow(new Vector2(x, -a.back)), view.ToWindow(new Vector2(x, a.length)), col);
    }

    void Panel(EditorController e)
    {
        var l = e.Layout;
        DrawRectangleRec(R(l.Panel), PanelBack);
        string file = e.Document.Path != null ? Path.GetFileName(e.Document.Path) : "new level";
        Text($"Level editor - {file}{(e.Document.Unsaved ? " *" : "")}", new Vector2(l.Panel.X + EditorLayout.Pad, 8), 18, Ink);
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
            bool off = b.Command switch
            {
                EditorCommand.Undo => !e.Document.CanUndo,
                EditorCommand.Redo => !e.Document.CanRedo,
                EditorCommand.Save or EditorCommand.Play or EditorCommand.Prove => !e.Document.IsValid,
                EditorCommand.UsePar => e.LastProof?.SuggestedPar == null || e.LastProofStale,
                _ => false,
            };
            DrawRectangleRounded(R(b.Rect), 0.3f, 4, on ? ButtonOn : ButtonBack);
            Centred(b.Label, b.Rect, 16, off ? new Color(130, 135, 150, 255) : Ink);
        }
        Text(e.Selection.IsNone ? "arena (nothing selected)" : e.Selection.Owner.Label, new Vector2(l.Title.X, l.Title.Y + 4), 19, Chosen);
        for (int i = 0; i < l.Fields.Count && i < e.Fields.Count; i++)
        {
            var row = l.Fields[i];
            var f = e.Fields[i];
            Text(f.Name, new Vector2(row.Row.X, row.Row.Y + 5), 16, Dim);
            if (f.SetText != null)
            {
                var box = new EditorRect(row.Minus.X, row.Row.Y, row.Plus.X + row.Plus.W - row.Minus.X, row.Row.H);
                DrawRectangleRec(R(box), e.EditingName ? new Color(70, 80, 110, 255) : ButtonBack);
                Text(f.Value + (e.EditingName ? "_" : ""), new Vector2(box.X + 6, box.Y + 5), 16, Ink);
                continue;
            }
            DrawRectangleRounded(R(row.Minus), 0.3f, 4, ButtonBack);
            DrawRectangleRounded(R(row.Plus), 0.3f, 4, ButtonBack);
            Centred("-", row.Minus, 18, Ink);
            Centred("+", row.Plus, 18, Ink);
            Centred(f.Value, row.Value, 16, Ink);
        }

        float y = l.Notes.Y, x = l.Notes.X, w = l.Notes.W, bottom = l.Notes.Y + l.Notes.H;
        var problems = e.Document.Marks.Problems;
        if (problems.Count == 0) { Text("valid: the game's validator takes it", new Vector2(x, y), 16, Good); y += 22; }
        else
        {
            Text($"{problems.Count} problem(s): cannot save, play or prove", new Vector2(x, y), 16, Refused);
            y += 22;
            // The selected item's own reasons first.
            var own = e.Document.Marks.For(e.Selection);
            foreach (var p in own.Concat(problems.Where(p => !own.Contains(p))))
            {
                if (y > bottom - 120) { Text("...", new Vector2(x, y), 16, Refused); y += 20; break; }
                y += Wrapped(p, x, y, w, 15, Refused) + 2;
            }
        }
        y += 8;
        Text("proof (autoplayer, headless)", new Vector2(x, y), 16, Dim);
        y += 22;
        if (e.Proof is { } running) Text($"running: {running.Done} of {running.Steps} steps...", new Vector2(x, y), 16, Ink);
        else if (e.LastProof is { } r)
        {
            Text(r.Summary + (e.LastProofStale ? " (level changed since)" : ""), new Vector2(x, y), 16, r.AllWon ? Good : Refused);
            y += 20;
            if (r.Campaign is { } c)
            {
                Text(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"difficulty {c.Difficulty:0.0} (campaign's proof, {c.Hands.Count(h => h.Won)} of {c.Hands.Count} hands won)"), new Vector2(x, y), 16, Ink);
                y += 20;
            }
            if (r.SuggestedPar is { } t) Text($"par offered: {t} throws{(e.Document.Level.par == t ? " (set)" : " - the button above sets it")}", new Vector2(x, y), 16, Ink);
        }
        else Wrapped("F6 proves the level: the exact autoplayer over 3 seeds, then the campaign's proof", x, y, w, 16, Dim);
    }

    float Wrapped(string text, float x, float y, float width, float size, Color c)
    {
        float h = 0;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureTextEx(fonts.Regular, next, size, 0).X > width)
            {
                Text(line, new Vector2(x, y + h), size, c);
                h += size + 3;
                line = "  " + word;
            }
            else line = next;
        }
        if (line.Length > 0) { Text(line, new Vector2(x, y + h), size, c); h += size + 3; }
        return h;
    }

    void Label(string text, Vector2 at, Color c)
    {
        var size = MeasureTextEx(fonts.Bold, text, 15, 0);
        DrawRectangleRec(new Rectangle(at.X - 2, at.Y, size.X + 4, size.Y), new Color(0, 0, 0, 120));
        DrawTextEx(fonts.Bold, text, at, 15, 0, c);
    }

    void Text(string text, Vector2 at, float size, Color c) => DrawTextEx(fonts.Regular, text, at, size, 0, c);

    void Centred(string text, EditorRect r, float size, Color c)
    {
        var m = MeasureTextEx(fonts.Regular, text, size, 0);
        DrawTextEx(fonts.Regular, text, new Vector2(r.X + (r.W - m.X) / 2, r.Y + (r.H - m.Y) / 2), size, 0, c);
    }

    static Rectangle R(EditorRect r) => new(r.X, r.Y, r.W, r.H);
}
