/*
 * Paints one frame of the level editor from an EditorPicture, which supplies the positions, texts
 * and looks, so nothing here decides what exists or what a click hits. Draw is the entry point and
 * must run inside a raylib drawing frame. It paints back to front: arena shapes inside a scissor
 * rectangle, then Panel, the status bar and, while the picture is asking, Question. Colour and
 * Thick turn a shape's look into a pen, while Wrapped, Label, Text and Centred do the writing. The
 * object keeps only the fonts between frames.
 */
using System.Numerics;
using Brolly.Desktop.Hud;
using Brolly.Game.Hosting.Editing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Editor;

/// <summary>
/// Draws the editor's picture over the arena the game's renderer drew: item outlines and numbers, enemies' detect
/// rings and patrol handles, the selection, red outlines on what the validator refuses, the side panel and the status
/// line, and over them all the question about unsaved changes while it is asked. The picture places everything, so
/// what is drawn is what a click hits; the colours, fonts and text wrapping are the window's.
/// </summary>
internal sealed class EditorOverlay
{
    static readonly Color Ink = new(250, 250, 245, 255), Dim = new(200, 205, 215, 255), PanelBack = new(28, 32, 44, 240);
    /// <summary>
    /// Refused also colours a failed status and bad notes, and Chosen the selection's name and the
    /// highlighted answer, so a change to either shows in the panel as well as the arena.
    /// </summary>
    static readonly Color Refused = new(235, 40, 40, 255), Chosen = new(255, 214, 64, 255), Ring = new(255, 255, 255, 150);
    static readonly Color ButtonBack = new(58, 66, 88, 255), ButtonOn = new(96, 150, 230, 255), Good = new(110, 215, 120, 255);

    /// <summary>
    /// Borrowed from the caller: nothing here unloads the fonts, so they must stay loaded as long
    /// as Draw is called.
    /// </summary>
    readonly FontSet fonts;

    public EditorOverlay(FontSet fonts) => this.fonts = fonts;

    public void Draw(EditorPicture p)
    {
        var clip = p.ArenaClip;
        // Rings and labels near the arena's edge can reach past it; the scissor cuts them off
        // there. It must end before the panel and status bar are drawn, or they would be clipped
        // too.
        BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.W, (int)clip.H);
        var grid = new Color(255, 255, 255, 28);
        for (int i = 0; i < p.Grid.Count; i++) DrawLineV(p.Grid[i].From, p.Grid[i].To, grid);
        Outline(p.Finish);
        var gate = p.Gate;
        DrawLineEx(gate.From, gate.To, Thick(gate.Look, 3), Colour(gate.Look, new Color(255, 255, 255, 200)));
        Label(gate.Label, gate.From + new Vector2(4, -20), Colour(gate.Look, Ink));
        for (int i = 0; i < p.Outlines.Count; i++) Outline(p.Outlines[i]);
        var start = p.Start;
        DrawCircleLinesV(start.Centre, start.Radius, Ink);
        Label(start.Label, start.Centre + new Vector2(-16, start.Radius + 2), Ink);
        for (int i = 0; i < p.Enemies.Count; i++)
        {
            var en = p.Enemies[i];
            DrawCircleLinesV(en.Centre, en.DetectRadius, Ring);
            if (en.Patrols)
            {
                // The line goes first so that the two handles cover its ends.
                DrawLineEx(en.PatrolA.At, en.PatrolB.At, 2, new Color(255, 255, 255, 200));
                Handle(en.PatrolA);
                Handle(en.PatrolB);
            }
            float r = en.Radius;
            DrawLineEx(en.Centre, en.Facing, 3, Ink);
            var col = Colour(en.Look, Ink);
            float th = Thick(en.Look, 2);
            // Circle outlines are a pixel thin, so thickness comes from concentric circles growing
            // outwards: a usual look draws r and r+1, a selected one r to r+3, a refused one r to
            // r+4. The innermost stays at the enemy's radius.
            for (float k = 0; k < th; k += 1) DrawCircleLinesV(en.Centre, r + k, col);
            Label(en.Label, en.Centre + new Vector2(r + 2, -r - 10), col);
        }
        EndScissorMode();

        Panel(p);
        var st = p.StatusBar;
        DrawRectangleRec(R(st), new Color(20, 22, 30, 220));
        Text(p.Status, new Vector2(st.X + 10, st.Y + 6), 17, p.StatusFailed ? Refused : Ink);
        if (p.Asking) Question(p);
    }

    /// <summary>The question over a dimmed window: its title, what the answers do, and the answers, the highlighted one
    /// (the one Enter presses) ringed in the selection's gold as the game rings its highlighted button.</summary>
    void Question(EditorPicture p)
    {
        // Dims the panel and status bar as well as the arena, which is why the question is drawn
        // last.
        DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), new Color(0, 0, 0, 150));
        var box = R(p.QuestionBox);
        // The panel's colour is slightly see-through; full alpha keeps the dimmed picture from
        // showing behind the question's text.
        DrawRectangleRounded(box, 0.06f, 6, PanelBack with { A = 255 });
        DrawRectangleRoundedLinesEx(box, 0.06f, 6, 2, new Color(120, 130, 160, 255));
        DrawTextEx(fonts.Bold, p.QuestionTitle, p.QuestionTitleAt, 21, 0, Ink);
        var area = p.QuestionTextArea;
        Wrapped(p.QuestionText, area.X, area.Y, area.W, 17, Dim, indent: "");
        for (int i = 0; i < p.Answers.Count; i++)
        {
            var a = p.Answers[i];
            var r = R(a.Rect);
            DrawRectangleRounded(r, 0.3f, 4, ButtonBack);
            // The ring lies 3 pixels outside the button on every side, hence 6 more in width and
            // height.
            if (a.Highlighted) DrawRectangleRoundedLinesEx(new Rectangle(r.X - 3, r.Y - 3, r.Width + 6, r.Height + 6), 0.35f, 4, 3, Chosen);
            Centred(a.Label, a.Rect, 17, Ink);
        }
    }

    void Outline(in OutlineShape o)
    {
        var col = Colour(o.Look, new Color(255, 255, 255, 170));
        float th = Thick(o.Look, 2);
        DrawLineEx(o.A, o.B, th, col);
        DrawLineEx(o.B, o.C, th, col);
        DrawLineEx(o.C, o.D, th, col);
        DrawLineEx(o.D, o.A, th, col);
        Label(o.Label, o.Centre - new Vector2(8, 9), Colour(o.Look, Ink));
    }

    void Handle(in HandleShape h)
    {
        var at = h.At;
        DrawRectangleRec(new Rectangle(at.X - 7, at.Y - 7, 14, 14), new Color(30, 30, 30, 200));
        DrawRectangleLinesEx(new Rectangle(at.X - 7, at.Y - 7, 14, 14), Thick(h.Look, 2), Colour(h.Look, Ink));
        Label(h.Label, at + new Vector2(9, -9), Colour(h.Look, Ink));
    }

    /// <summary>
    /// Refused and selected or related looks override the caller's colour; any other look keeps it,
    /// so each shape can have its own resting colour.
    /// </summary>
    static Color Colour(ShapeLook look, Color usual) => look switch
    {
        ShapeLook.Refused => Refused,
        ShapeLook.Selected or ShapeLook.Related => Chosen,
        _ => usual,
    };

    /// <summary>
    /// Related shapes share the selection's gold but not its extra width, which tells the two
    /// apart. With a usual width of 2, selected gives 4 and refused 5.
    /// </summary>
    static float Thick(ShapeLook look, float usual) => look switch
    {
        ShapeLook.Refused => usual + 3,
        ShapeLook.Selected => usual + 2,
        _ => usual,
    };

    void Panel(EditorPicture p)
    {
        DrawRectangleRec(R(p.Panel), PanelBack);
        Text(p.Heading, p.HeadingAt, 18, Ink);
        for (int i = 0; i < p.Buttons.Count; i++)
        {
            var b = p.Buttons[i];
            DrawRectangleRounded(R(b.Rect), 0.3f, 4, b.On ? ButtonOn : ButtonBack);
            Centred(b.Label, b.Rect, 16, b.Unavailable ? new Color(130, 135, 150, 255) : Ink);
        }
        Text(p.Selection, new Vector2(p.SelectionRow.X, p.SelectionRow.Y + 4), 19, Chosen);
        for (int i = 0; i < p.Fields.Count; i++)
        {
            var f = p.Fields[i];
            Text(f.Name, new Vector2(f.Row.X, f.Row.Y + 5), 16, Dim);
            // A field is either a text box or a value between minus and plus buttons; the continue
            // below keeps the buttons off a text box.
            if (f.TextBox is { } box)
            {
                DrawRectangleRec(R(box), f.Typing ? new Color(70, 80, 110, 255) : ButtonBack);
                Text(f.Value + (f.Typing ? "_" : ""), new Vector2(box.X + 6, box.Y + 5), 16, Ink);
                continue;
            }
            DrawRectangleRounded(R(f.Minus), 0.3f, 4, ButtonBack);
            DrawRectangleRounded(R(f.Plus), 0.3f, 4, ButtonBack);
            Centred("-", f.Minus, 18, Ink);
            Centred("+", f.Plus, 18, Ink);
            Centred(f.Value, f.ValueBox, 16, Ink);
        }

        var area = p.NotesArea;
        // y is the running pen: each kind of note draws at y and then moves it down by the height
        // it used.
        float y = area.Y, x = area.X, w = area.W, bottom = area.Y + area.H;
        // Set once the dots are drawn. Later problems are then skipped, but verdicts, headings,
        // lines and hints still get drawn, so the loop must go on.
        bool cut = false;
        for (int i = 0; i < p.Notes.Count; i++)
        {
            var n = p.Notes[i];
            var c = Tone(n.Tone);
            switch (n.Kind)
            {
                case NoteKind.Verdict:
                    Text(n.Text, new Vector2(x, y), 16, c);
                    y += 22;
                    break;
                case NoteKind.Problem:
                    if (cut) break;
                    // Where the panel runs out the rest of the list is left unsaid.
                    if (y > bottom - 120) { Text("...", new Vector2(x, y), 16, Refused); y += 20; cut = true; break; }
                    // The height depends on the wrapping, so it is known only after drawing; a
                    // one-line problem takes 15 + 3 + 2 = 20 pixels.
                    y += Wrapped(n.Text, x, y, w, 15, c) + 2;
                    break;
                case NoteKind.Heading:
                    y += 8;
                    Text(n.Text, new Vector2(x, y), 16, c);
                    y += 22;
                    break;
                case NoteKind.Line:
                    Text(n.Text, new Vector2(x, y), 16, c);
                    y += 20;
                    break;
                case NoteKind.Hint:
                    y += Wrapped(n.Text, x, y, w, 16, c);
                    break;
            }
        }
    }

    static Color Tone(NoteTone tone) => tone switch
    {
        NoteTone.Quiet => Dim,
        NoteTone.Good => Good,
        NoteTone.Bad => Refused,
        _ => Ink,
    };

    /// <summary>Text wrapped at words within a width, each line after the first indented by <paramref name="indent"/>
    /// (a note's lines hang under its first); returns the height it took.</summary>
    float Wrapped(string text, float x, float y, float width, float size, Color c, string indent = "  ")
    {
        float h = 0;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // The length check stops an empty line being written when the first word alone is too
            // wide; such a word is drawn whole and overruns the width. From the second line on,
            // the measured text includes the indent.
            if (line.Length > 0 && MeasureTextEx(fonts.Regular, next, size, 0).X > width)
            {
                Text(line, new Vector2(x, y + h), size, c);
                h += size + 3;
                line = indent + word;
            }
            else line = next;
        }
        // The loop writes a line only when the next word overflows it, so the last one is still
        // pending here. Empty text leaves nothing pending and returns 0.
        if (line.Length > 0) { Text(line, new Vector2(x, y + h), size, c); h += size + 3; }
        return h;
    }

    void Label(string text, Vector2 at, Color c)
    {
        // Measured with the same font, size and spacing as the drawing below, so the dark backing
        // fits the text with 2 pixels to spare at either side.
        var size = MeasureTextEx(fonts.Bold, text, 15, 0);
        DrawRectangleRec(new Rectangle(at.X - 2, at.Y, size.X + 4, size.Y), new Color(0, 0, 0, 120));
        DrawTextEx(fonts.Bold, text, at, 15, 0, c);
    }

    void Text(string text, Vector2 at, float size, Color c) => DrawTextEx(fonts.Regular, text, at, size, 0, c);

    void Centred(string text, EditorRect r, float size, Color c)
    {
        // Half the spare room goes on each side: text 40 wide in a box of 100 starts 30 in. Text
        // wider than the box makes the offset negative and spills equally both ways.
        var m = MeasureTextEx(fonts.Regular, text, size, 0);
        DrawTextEx(fonts.Regular, text, new Vector2(r.X + (r.W - m.X) / 2, r.Y + (r.H - m.Y) / 2), size, 0, c);
    }

    static Rectangle R(EditorRect r) => new(r.X, r.Y, r.W, r.H);
}
