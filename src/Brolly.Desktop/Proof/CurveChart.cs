using System.Globalization;
using System.Numerics;
using Brolly.Game.Hosting;
using Raylib_cs;

namespace Brolly.Desktop.Proof;

/// <summary>
/// The difficulty curve as a picture: one bar per level (level number on x, difficulty on y), coloured by its
/// chapter, a marker over each level that brings in something new, and a key of the chapters underneath.
/// </summary>
public static class CurveChart
{
    public const int Width = 1600, Height = 900;

    static readonly Color Paper = new(250, 250, 246, 255), Ink = new(40, 44, 60, 255), Grid = new(222, 224, 232, 255), Faint = new(120, 126, 146, 255);
    static readonly Color NewIdea = new(220, 40, 90, 255), Failed = new(200, 0, 0, 255);

    static readonly Color[] Palette =
    {
        new(76, 158, 226, 255), new(90, 190, 110, 255), new(242, 166, 48, 255), new(170, 110, 214, 255),
        new(234, 92, 80, 255), new(60, 186, 182, 255), new(200, 170, 60, 255), new(236, 120, 176, 255),
        new(120, 140, 70, 255), new(100, 110, 200, 255), new(180, 120, 80, 255), new(140, 150, 160, 255),
    };

    /// <summary>Each chapter's colour, in the order chapters first appear.</summary>
    public static Dictionary<string, Color> ChapterColours(IReadOnlyList<CurvePoint> levels)
    {
        var colours = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var l in levels)
            if (!colours.ContainsKey(l.Chapter)) colours[l.Chapter] = Palette[colours.Count % Palette.Length];
        return colours;
    }

    /// <summary>Draws the curve of <paramref name="levels"/> with <paramref name="caption"/> under its title into a PNG at
    /// <paramref name="path"/>; false when it could not be written.</summary>
    public static bool Write(string path, IReadOnlyList<CurvePoint> levels, string caption)
    {
        using var img = new ChartImage(Width, Height, Paper);
        var colours = ChapterColours(levels);
        float left = 90, right = Width - 30, top = 90, bottom = 700;
        float most = 4;
        foreach (var l in levels) most = MathF.Max(most, l.Difficulty);
        float yMax = MathF.Ceiling(most / 2f) * 2f;
        float Y(float d) => bottom - (bottom - top) * d / yMax;

        img.Text("Level curve: difficulty of every level", left, 22, 36, Ink);
        img.Text(caption, left, 62, 18, Faint);

        for (float d = 0; d <= yMax + 0.01f; d += 2)
        {
            img.Rect(left, Y(d), right - left, 1, Grid);
            img.Text(d.ToString("0", CultureInfo.InvariantCulture), left - 12, Y(d) - 11, 20, Faint, align: 1f);
        }
        img.Text("difficulty", 14, top - 30, 18, Faint);

        int n = Math.Max(1, levels.Count);
        float slot = (right - left) / n;
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            float x = left + i * slot;
            float h = bottom - Y(l.Difficulty);
            var colour = l.Failed ? Failed : colours[l.Chapter];
            img.Rect(x + slot * 0.12f, bottom - h, slot * 0.76f, h, colour);
            if (l.NewIdea)
            {
                // New idea: a downward triangle above the bar.
                float cx = x + slot / 2f, ty = bottom - h - 8;
                img.Triangle(new Vector2(cx - 8, ty - 14), new Vector2(cx + 8, ty - 14), new Vector2(cx, ty), NewIdea);
            }
            int number = l.Level + 1;
            if (number == 1 || number % 5 == 0)
            {
                img.Rect(x + slot / 2f, bottom, 1, 6, Ink);
                img.Text(number.ToString(CultureInfo.InvariantCulture), x + slot / 2f, bottom + 8, 18, Ink, align: 0.5f);
            }
        }
        img.Rect(left, bottom, right - left, 2, Ink);
        img.Rect(left, top, 2, bottom - top, Ink);
        img.Text("level", right, bottom + 30, 18, Faint, align: 1f);

        // The key: every chapter with its colour, then the new-idea marker.
        float kx = left, ky = bottom + 62;
        foreach (var (chapter, colour) in colours)
        {
            string label = chapter.Length == 0 ? "(no chapter)" : chapter;
            float w = 26 + img.Measure(label, 20) + 30;
            if (kx + w > right) { kx = left; ky += 34; }
            img.Rect(kx, ky + 2, 20, 20, colour);
            img.Text(label, kx + 28, ky, 20, Ink);
            kx += w;
        }
        if (kx + 220 > right) { kx = left; ky += 34; }
        img.Triangle(new Vector2(kx + 2, ky + 4), new Vector2(kx + 18, ky + 4), new Vector2(kx + 10, ky + 20), NewIdea);
        img.Text("brings in something new", kx + 28, ky, 20, Ink);
        return img.Save(path);
    }
}
