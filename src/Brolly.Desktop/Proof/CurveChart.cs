using System.Globalization;
using System.Numerics;
using Brolly.Game.Hosting;
using Raylib_cs;

namespace Brolly.Desktop.Proof;

/// <summary>
/// The difficulty curve as a picture: one bar per level (level number on x, difficulty on y), coloured by its
/// chapter, its proved par over it, a marker over each level that brings in something new; under the bars each
/// hand's win rate level by level, and a key of the chapters and hands underneath.
/// </summary>
public static class CurveChart
{
    /// <summary>
    /// The right edge in Write follows Width, but the baseline at 700 and the key rows below it are
    /// fixed pixel positions and do not move with Height.
    /// </summary>
    public const int Width = 1600, Height = 900;

    static readonly Color Paper = new(250, 250, 246, 255), Ink = new(40, 44, 60, 255), Grid = new(222, 224, 232, 255), Faint = new(120, 126, 146, 255);
    static readonly Color NewIdea = new(220, 40, 90, 255), Failed = new(200, 0, 0, 255);

    /// <summary>The hands' lines, steadiest darkest.</summary>
    static readonly Color[] HandInk = { new(30, 36, 70, 255), new(60, 150, 200, 255), new(236, 140, 40, 255) };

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
        float left = 90, right = Width - 30, top = 90, bottom = 520, rateTop = 575, rateBottom = 700;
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
            float above = bottom - h;
            if (l.Par is { } par)
            {
                above -= 18;
                img.Text(par.ToString(CultureInfo.InvariantCulture), x + slot / 2f, above, 14, Faint, align: 0.5f);
            }
            if (l.NewIdea)
            {
                // New idea: a downward triangle above the bar.
                float cx = x + slot / 2f, ty = above - 6;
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

        // Each hand's share of plays won, on the same levels.
        float Rate(float share) => rateBottom - (rateBottom - rateTop) * share;
        foreach (var share in new[] { 0f, 0.5f, 1f })
        {
            img.Rect(left, Rate(share), right - left, 1, Grid);
            img.Text((100 * share).ToString("0", CultureInfo.InvariantCulture) + " %", left - 12, Rate(share) - 10, 18, Faint, align: 1f);
        }
        img.Text("won", 14, rateTop - 30, 18, Faint);
        for (int hand = 0; hand < CurvePoint.Hands.Count; hand++)
        {
            var ink = HandInk[hand % HandInk.Length];
            Vector2? last = null;
            for (int i = 0; i < levels.Count; i++)
            {
                if (levels[i].WinRates is not { } rates || hand >= rates.Count) { last = null; continue; }
                var at = new Vector2(left + (i + 0.5f) * slot, Rate(rates[hand]));
                if (last is { } from) img.Line(from, at, 2, ink);
                img.Rect(at.X - 2, at.Y - 2, 5, 5, ink);
                last = at;
            }
        }
        img.Rect(left, rateTop, 2, rateBottom - rateTop, Ink);

        // The key: every chapter with its colour, then the new-idea marker and the hands' lines.
        float kx = left, ky = rateBottom + 40;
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
        kx += 28 + img.Measure("brings in something new", 20) + 30;
        for (int hand = 0; hand < CurvePoint.Hands.Count; hand++)
        {
            string label = CurvePoint.Hands[hand] + " hand won";
            float w = 34 + img.Measure(label, 20) + 30;
            if (kx + w > right) { kx = left; ky += 34; }
            img.Rect(kx, ky + 11, 26, 3, HandInk[hand % HandInk.Length]);
            img.Text(label, kx + 34, ky, 20, Ink);
            kx += w;
        }
        return img.Save(path);
    }
}
