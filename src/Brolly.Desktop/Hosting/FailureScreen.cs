using System.Numerics;
using Brolly.Desktop.Hud;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hosting;

/// <summary>What stopped the game from starting, in the window it would have played in: the reason, wrapped to the
/// window, until the player closes it (Esc, Enter or the window's close button). With a screenshot asked for, the
/// picture is taken after <paramref name="frames"/> frames and the screen ends.</summary>
internal static class FailureScreen
{
    static readonly Color Back = new(24, 30, 52, 255), Title = new(255, 214, 120, 255), Ink = new(236, 240, 250, 255), Dim = new(170, 180, 205, 255);

    public static void Show(FontSet fonts, string message, string? screenshot, int frames)
    {
        if (message.Length == 0) message = "(no reason given)";
        for (int frame = 0; !WindowShouldClose(); frame++)
        {
            if (IsKeyPressed(KeyboardKey.Escape) || IsKeyPressed(KeyboardKey.Enter)) break;
            float w = GetScreenWidth(), h = GetScreenHeight();
            float margin = MathF.Max(16, w * 0.06f), size = Math.Clamp(w / 30f, 14f, 26f);
            BeginDrawing();
            ClearBackground(Back);
            float y = h * 0.18f;
            DrawTextEx(fonts.Bold, "Brolly cannot start", new Vector2(margin, y), size * 1.6f, 0, Title);
            y += size * 2.6f;
            foreach (var line in Wrap(fonts.Regular, char.ToUpperInvariant(message[0]) + message[1..], size, w - 2 * margin))
            {
                DrawTextEx(fonts.Regular, line, new Vector2(margin, y), size, 0, Ink);
                y += size * 1.35f;
            }
            y += size;
            DrawTextEx(fonts.Regular, "Esc or Enter closes this window.", new Vector2(margin, y), size * 0.9f, 0, Dim);
            if (screenshot != null && frame + 1 >= Math.Max(1, frames))
            {
                Graphics.Screenshot.Capture(screenshot);
                EndDrawing();
                return;
            }
            EndDrawing();
        }
    }

    static IEnumerable<string> Wrap(Font font, string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureTextEx(font, next, size, 0).X > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}
