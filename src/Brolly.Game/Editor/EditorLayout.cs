using System.Numerics;
using Brolly.Game.Hosting.Editing;

namespace Brolly.Game.Editor;

/// <summary>
/// Where the editor puts things in the window: the arena view on the left, the side panel on the right with the
/// tool and file buttons, the selected item's fields, then the problems and the proof. Worked out here, not in the
/// window, so a script can click what a person would click.
/// </summary>
public sealed class EditorLayout
{
    public const float RowHeight = 28, Gap = 6, Pad = 12;

    public EditorLayout(float width, float height, int fieldCount)
    {
        Width = width; Height = height;
        PanelWidth = Math.Clamp(width * 0.3f, 300, 400);
        Panel = new EditorRect(width - PanelWidth, 0, PanelWidth, height);
        View = new EditorRect(0, 0, width - PanelWidth, height - StatusHeight);
        Status = new EditorRect(0, height - StatusHeight, width - PanelWidth, StatusHeight);
        float x = Panel.X + Pad, inner = PanelWidth - 2 * Pad, y = Pad + 22;
        void Row(params (EditorCommand, string)[] items)
        {
            float w = (inner - Gap * (items.Length - 1)) / items.Length;
            for (int i = 0; i < items.Length; i++) Buttons.Add(new EditorButton(items[i].Item1, items[i].Item2, new EditorRect(x + i * (w + Gap), y, w, RowHeight)));
            y += RowHeight + Gap;
        }
        Row((EditorCommand.ToolSelect, "Select"), (EditorCommand.ToolEnemy, "Enemy"), (EditorCommand.ToolStone, "Stone"), (EditorCommand.ToolCrate, "Crate"), (EditorCommand.ToolWall, "Wall"));
        Row((EditorCommand.ToggleSnap, "Snap"), (EditorCommand.Undo, "Undo"), (EditorCommand.Redo, "Redo"), (EditorCommand.Delete, "Delete"));
        Row((EditorCommand.Save, "Save"), (EditorCommand.SaveDraft, "Draft"), (EditorCommand.Play, "Play"), (EditorCommand.Prove, "Prove"));
        Row((EditorCommand.UsePar, "Use the proof's throws as par"));
        y += Gap;
        Title = new EditorRect(x, y, inner, RowHeight);
        y += RowHeight;
        for (int i = 0; i < fieldCount; i++)
        {
            var row = new EditorRect(x, y, inner, RowHeight - 2);
            float vx = x + inner * 0.45f, vw = inner * 0.55f;
            Fields.Add(new EditorFieldRow(row, new EditorRect(vx, y, RowHeight, RowHeight - 2),
                new EditorRect(vx + RowHeight + 2, y, vw - 2 * RowHeight - 4, RowHeight - 2), new EditorRect(vx + vw - RowHeight, y, RowHeight, RowHeight - 2)));
            y += RowHeight;
        }
        y += Gap;
        Notes = new EditorRect(x, y, inner, Math.Max(0, height - y - Pad));

        // The question about unsaved changes, centred over the whole window: its title, what the answers do, and the
        // answers along the bottom.
        float qw = MathF.Max(0, MathF.Min(QuestionWidth, width - 2 * Pad)), qh = QuestionHeight, inset = 2 * Pad;
        QuestionBox = new EditorRect(MathF.Floor((width - qw) / 2), MathF.Floor((height - qh) / 2), qw, qh);
        QuestionTitleAt = new Vector2(QuestionBox.X + inset, QuestionBox.Y + inset);
        QuestionText = new EditorRect(QuestionBox.X + inset, QuestionBox.Y + inset + 34, qw - 2 * inset, qh - 2 * inset - 34 - AnswerHeight - Gap);
        var answers = EditorQuestion.Answers;
        float aw = (qw - 2 * inset - 2 * Gap * (answers.Count - 1)) / answers.Count, ay = QuestionBox.Y + qh - inset - AnswerHeight;
        for (int i = 0; i < answers.Count; i++) Answers.Add(new EditorRect(QuestionBox.X + inset + i * (aw + 2 * Gap), ay, aw, AnswerHeight));
    }

    public const float QuestionWidth = 560, QuestionHeight = 220, AnswerHeight = 38;

    public const float StatusHeight = 30;
    public float Width { get; }
    public float Height { get; }
    public float PanelWidth { get; }
    public EditorRect Panel { get; }
    public EditorRect View { get; }
    public EditorRect Status { get; }
    public EditorRect Title { get; }
    /// <summary>Below the fields: the problems and the proof's result.</summary>
    public EditorRect Notes { get; }
    public List<EditorButton> Buttons { get; } = new();
    public List<EditorFieldRow> Fields { get; } = new();
    public EditorRect QuestionBox { get; }
    public Vector2 QuestionTitleAt { get; }
    public EditorRect QuestionText { get; }
    /// <summary>Where each of <see cref="EditorQuestion.Answers"/> is, in its order.</summary>
    public List<EditorRect> Answers { get; } = new();

    public EditorRect AnswerRect(EditorAnswer a) => Answers[EditorQuestion.PlaceOf(a)];

    public EditorRect ButtonRect(EditorCommand c) => Buttons.First(b => b.Command == c).Rect;
}
