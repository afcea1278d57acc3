using Brolly.Engine;
using Raylib_cs;

namespace Brolly.Desktop.Hud;

/// <summary>A label's text as code points, each with its bold flag and optional colour, laid out from the engine's
/// rich-text runs.</summary>
internal sealed class TextGlyphs
{
    public int[] Codepoints = Array.Empty<int>();
    public bool[] Bold = Array.Empty<bool>();
    public Color[] Colors = Array.Empty<Color>();
    public bool[] HasColor = Array.Empty<bool>();
    public int Length;

    /// <summary>The glyphs of <paramref name="s"/>; with <paramref name="tags"/> off, angle brackets are plain text.</summary>
    public static TextGlyphs Of(string s, bool tags = true)
    {
        var cps = new List<int>(s.Length);
        var bold = new List<bool>(s.Length);
        var cols = new List<Color>(s.Length);
        var has = new List<bool>(s.Length);
        if (tags)
            foreach (var run in RichText.Parse(s)) Add(run.Text, run.Bold, run.Color);
        else Add(s, false, null);

        void Add(string text, bool isBold, Rgba? colour)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                cps.Add(cp);
                bold.Add(isBold);
                has.Add(colour != null);
                cols.Add(colour is { } c ? new Color(c.R, c.G, c.B, c.A) : default);
            }
        }

        return new TextGlyphs
        {
            Codepoints = cps.ToArray(),
            Bold = bold.ToArray(),
            Colors = cols.ToArray(),
            HasColor = has.ToArray(),
            Length = cps.Count,
        };
    }
}
