/*
 * Translates raylib key codes by indexing a table that is filled once, so a lookup is a single
 * array read.
 */
using Brolly.Engine.Input;
using Raylib_cs;

namespace Brolly.Desktop.Hosting;

/// <summary>raylib key codes to the engine's keys. F12 stays unmapped: raylib keeps it for its own screenshots.</summary>
internal static class KeyMap
{
    private static readonly Key[] table = Build();

    /// <summary>
    /// The cast turns a negative code into a huge number, so one comparison sends both -1 and 512
    /// to Key.None.
    /// </summary>
    public static Key ToEngine(int raylibKey) => (uint)raylibKey < (uint)table.Length ? table[raylibKey] : Key.None;

    private static Key[] Build()
    {
        // The length must exceed every code stored below, or building the table throws.
        var t = new Key[512];
        // Needs A to Z consecutive in both enums.
        for (int i = 0; i < 26; i++) t[(int)KeyboardKey.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++) t[(int)KeyboardKey.Zero + i] = Key.Digit0 + i;
        for (int i = 0; i < 11; i++) t[(int)KeyboardKey.F1 + i] = Key.F1 + i;
        t[(int)KeyboardKey.Space] = Key.Space;
        t[(int)KeyboardKey.Escape] = Key.Escape;
        t[(int)KeyboardKey.Enter] = Key.Enter;
        // Shares Key.Enter, so callers cannot tell the two keys apart.
        t[(int)KeyboardKey.KpEnter] = Key.Enter;
        t[(int)KeyboardKey.Tab] = Key.Tab;
        t[(int)KeyboardKey.Backspace] = Key.Backspace;
        t[(int)KeyboardKey.Up] = Key.Up;
        t[(int)KeyboardKey.Down] = Key.Down;
        t[(int)KeyboardKey.Left] = Key.Left;
        t[(int)KeyboardKey.Right] = Key.Right;
        return t;
    }
}
