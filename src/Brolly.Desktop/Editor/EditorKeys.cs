using Brolly.Game.Hosting.Editing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Editor;

/// <summary>The editor's keys as a desktop user expects them: Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo, Ctrl+S
/// save, Ctrl+Shift+S draft, Delete, arrows nudge, R turns, G snap, P patrol, 1–5 tools, F5 play, F6 prove; and while
/// the editor asks a question, the keys that answer it.</summary>
internal static class EditorKeys
{
    public static void Read(EditorInput input, bool typing, bool asking = false)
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
        void Once(KeyboardKey k, EditorCommand command) { if (IsKeyPressed(k)) c.Add(command); }
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
            if (typing && !ctrl) input.Text += char.ConvertFromUtf32(ch);
        if (asking)
        {
            // The question's keys, as the game's own menus have them: Tab and the arrows move the highlight, Enter or
            // Space presses it, Esc is Cancel. Those three count only when pressed, not held: the Esc that opened the
            // question, held on, must not cancel it.
            On(KeyboardKey.Tab, shift ? EditorCommand.PreviousAnswer : EditorCommand.NextAnswer);
            On(KeyboardKey.Left, EditorCommand.PreviousAnswer);
            On(KeyboardKey.Up, EditorCommand.PreviousAnswer);
            On(KeyboardKey.Right, EditorCommand.NextAnswer);
            On(KeyboardKey.Down, EditorCommand.NextAnswer);
            Once(KeyboardKey.Enter, EditorCommand.Answer);
            Once(KeyboardKey.KpEnter, EditorCommand.Answer);
            Once(KeyboardKey.Space, EditorCommand.Answer);
            Once(KeyboardKey.Escape, EditorCommand.Deselect);
            return;
        }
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
