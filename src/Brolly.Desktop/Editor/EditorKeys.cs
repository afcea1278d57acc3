using Brolly.Game.Hosting.Editing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Editor;

/// <summary>The editor's keys as a desktop user expects them: Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo, Ctrl+S
/// save, Ctrl+Shift+S draft, Delete, arrows nudge, R turns, G snap, P patrol, 1–5 tools, F5 play, F6 prove.</summary>
internal static class EditorKeys
{
    public static void Read(EditorInput input, bool typing)
    {
        input.Mouse = GetMousePosition();
        input.LeftDown = IsMouseButtonDown(MouseButton.Left);
        input.LeftPressed = IsMouseButtonPressed(MouseButton.Left);
        input.LeftReleased = IsMouseButtonReleased(MouseButton.Left);
        input.RightPressed = IsMouseButtonPressed(MouseButton.Right);
        input.Wheel = GetMouseWheelMove();
        bool ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        input.Shift = shift;
        var c = input.Commands;
        void On(KeyboardKey k, EditorCommand command) { if (IsKeyPressed(k) || IsKeyPressedRepeat(k)) c.Add(command); }
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
            if (typing && !ctrl) input.Text += char.ConvertFromUtf32(ch);
        if (ctrl)
        {
            On(KeyboardKey.Z, shift ? EditorCommand.Redo : EditorCommand.Undo);
            On(KeyboardKey.Y, EditorCommand.Redo);
            On(KeyboardKey.S, shift ? EditorCommand.SaveDraft : EditorCommand.Save);
            return;
        }
        On(KeyboardKey.Backspace, EditorCommand.Backspace);
        On(KeyboardKey.Escape, EditorCommand.Deselect);
        On(KeyboardKey.Enter, EditorCommand.Deselect);
        On(KeyboardKey.F5, EditorCommand.Play);
        On(KeyboardKey.F6, EditorCommand.Prove);
        if (typing) return;
        On(KeyboardKey.Delete, EditorCommand.Delete);
        On(KeyboardKey.R, shift ? EditorCommand.RotateLeft : EditorCommand.RotateRight);
        On(KeyboardKey.G, EditorCommand.ToggleSnap);
        On(KeyboardKey.P, EditorCommand.TogglePatrol);
        On(KeyboardKey.One, EditorCommand.ToolSelect);
        On(KeyboardKey.Two, EditorCommand.ToolEnemy);
        On(KeyboardKey.Three, EditorCommand.ToolStone);
        On(KeyboardKey.Four, EditorCommand.ToolCrate);
        On(KeyboardKey.Five, EditorCommand.ToolWall);
        On(KeyboardKey.Left, EditorCommand.NudgeLeft);
        On(KeyboardKey.Right, EditorCommand.NudgeRight);
        On(KeyboardKey.Up, EditorCommand.NudgeUp);
        On(KeyboardKey.Down, EditorCommand.NudgeDown);
    }
}
