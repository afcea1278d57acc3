/*
 * Breaks a label's glyphs into lines and draws them. Measure fills the static line buffers and
 * returns the text's size; Draw then reads those buffers, so it must follow a Measure of the same
 * text and style with no other Measure between. Several Draw calls may share one Measure, for
 * instance for a shadow and then the text.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hud;

/// <summary>Line breaking and glyph placement for HUD labels. Scratch buffers are reused (main thread only).</summary>
internal static class TextLayout
{
    /// <summary>
    /// Parallel arrays indexed by line, with only the first lineCount entries valid; an end index
    /// is exclusive.
    /// </summary>
    private static int[] lineStart = new int[16];
    private static int[] lineEnd = new int[16];
    private static float[] lineWidth = new float[16];
    private static int lineCount;

    private static Font FontFor(FontSet fonts, in TextStyle style, bool bold) => style.Bold || bold ? fonts.Bold : fonts.Regular;

    private static unsafe float Advance(Font font, int cp, float size)
    {
        int idx = GetGlyphIndex(font, cp);
        float scale = size / font.BaseSize;
        float adv = font.Glyphs[idx].AdvanceX;
        // Some glyphs carry no advance of their own, so their width in the font's atlas stands in.
        if (adv == 0) adv = font.Recs[idx].Width;
        return adv * scale;
    }

    /// <summary>Breaks the text into lines (at newlines, and at spaces when wrapping) and measures it.</summary>
    public static void Measure(TextGlyphs rt, FontSet fonts, in TextStyle style, float maxWidth, out Vector2 size)
    {
        lineCount = 0;
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0, widest = 0;
        for (int i = 0; i < rt.Length; i++)
        {
            int cp = rt.Codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i, width);
                widest = MathF.Max(widest, width);
                start = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            float adv = Advance(FontFor(fonts, style, rt.Bold[i]), cp, style.Size);
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            // Wraps only if a space lies after the line's start: a single word wider than maxWidth
            // stays whole and runs over.
            if (style.Wrap && maxWidth > 0 && width + adv > maxWidth && lastSpace > start)
            {
                AddLine(start, lastSpace, widthAtSpace);
                widest = MathF.Max(widest, widthAtSpace);
                // re-measure what moved to the next line
                start = lastSpace + 1;
                width = 0;
                // The glyphs after the space were counted in the old line, so their width is
                // summed again. If "ab cd" overflows at d, the first line is "ab" and c alone is
                // measured here before d is added.
                for (int k = start; k < i; k++) width += Advance(FontFor(fonts, style, rt.Bold[k]), rt.Codepoints[k], style.Size);
                lastSpace = -1;
            }
            width += adv;
        }
        // Adds the last line even when empty, so empty text still has one line and a height of
        // style.Size.
        AddLine(start, rt.Length, width);
        widest = MathF.Max(widest, width);
        // Line spacing applies only between lines: three lines at size 20 and 1.15 give 23 * 2 +
        // 20 = 66.
        size = new Vector2(widest, LineHeight(style) * (lineCount - 1) + style.Size);
    }

    private static float LineHeight(in TextStyle style) => style.Size * (style.LineSpacing > 0 ? style.LineSpacing : 1.15f);

    private static void AddLine(int start, int end, float width)
    {
        if (lineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, lineCount * 2);
            Array.Resize(ref lineEnd, lineCount * 2);
            Array.Resize(ref lineWidth, lineCount * 2);
        }
        lineStart[lineCount] = start;
        lineEnd[lineCount] = end;
        lineWidth[lineCount] = width;
        lineCount++;
    }

    /// <summary>Draws the lines measured last. <paramref name="forceColor"/> ignores rich colours (outline, shadow).</summary>
    public static void Draw(TextGlyphs rt, FontSet fonts, in TextStyle style, Rectangle box, float top, Vector2 offset, Color color, bool forceColor, float opacity = 1f)
    {
        float lh = LineHeight(style);
        for (int l = 0; l < lineCount; l++)
        {
            float x = style.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - lineWidth[l],
                _ => box.X + (box.Width - lineWidth[l]) / 2,
            };
            float y = top + l * lh;
            for (int i = lineStart[l]; i < lineEnd[l]; i++)
            {
                int cp = rt.Codepoints[i];
                Font font = FontFor(fonts, style, rt.Bold[i]);
                float adv = Advance(font, cp, style.Size);
                if (cp != ' ' && cp != '\t')
                {
                    Color c = !forceColor && rt.HasColor[i] ? HudPainter.Fade(rt.Colors[i], opacity) : color;
                    // Only the drawn position is rounded, for crisp glyphs; x keeps its fraction,
                    // so rounding errors don't add up along the line.
                    DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x + offset.X), MathF.Round(y + offset.Y)), style.Size, c);
                }
                x += adv;
            }
        }
    }
}
