namespace Brolly.Game.Hosting.Editing;

/// <summary>What the editor's keys and buttons ask for; the host maps keys to these (Ctrl+Z is Undo). While the
/// editor asks a question, NextAnswer and PreviousAnswer move its highlight (Tab, the arrows), Answer presses the
/// highlighted answer (Enter) and Deselect is Cancel (Esc).</summary>
public enum EditorCommand
{
    Undo, Redo, Save, SaveDraft, Delete, Deselect, Play, Prove,
    RotateLeft, RotateRight, ToggleSnap, TogglePatrol,
    ToolSelect, ToolEnemy, ToolStone, ToolCrate, ToolWall,
    NudgeLeft, NudgeRight, NudgeUp, NudgeDown, Backspace, UsePar,
    NextAnswer, PreviousAnswer, Answer,
}
