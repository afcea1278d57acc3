using Brolly.Engine.Rendering;
using Brolly.Engine.UI;
using Raylib_cs;

namespace Brolly.Desktop.Hud;

/// <summary>A label's text as code points, each with its bold flag and optional colour, laid out from the engine's
/// rich-text runs. Laid out again in place when its label's text changes: text without a tag allocates nothing once
/// the arrays are long enough.</summary>
internal sealed class TextGlyphs
{
    private const int MinCapacity = 16;

    public int[] Codepoints = Array.Empty<int>();
    public bool[] Bold = Array.Empty<bool>();
    public Color[] Colors = Array.Empty<Color>();
    public bool[] HasColor = Array.Empty<bool>();
    public int Length;

    private string? source;
    private bool sourceTags;

    /// <summary>Room for <paramref name="length"/> glyphs from the start.</summary>
    public TextGlyphs(int length = 0) => Reserve(length);

    /// <summary>The glyphs of <paramref name="s"/>; with <paramref name="tags"/> off, angle brackets are plain text.</summary>
    public static TextGlyphs Of(string s, bool tags = true)
    {
        var g = new TextGlyphs(s.Length);
        g.Set(s, tags);
        return g;
    }

    /// <summary>True when these are already the glyphs of <paramref name="s"/> read the same way.</summary>
    public bool Holds(string s, bool tags) =>
        source != null && sourceTags == tags && (ReferenceEquals(source, s) || string.Equals(source, s, StringComparison.Ordinal));

    /// <summary>Lays out <paramref name="s"/> in place of what was here.</summary>
    public void Set(string s, bool tags)
    {
        Length = 0;
        source = s;
        sourceTags = tags;
        // Only a '<' can open a tag: anything else is one plain run, read without the parser's lists.
        if (tags && s.Contains('<'))
            foreach (var run in RichText.Parse(s)) Append(run.Text, run.Bold, run.Color);
        else Append(s, false, null);
    }

    private void Append(string text, bool isBold, Rgba? colour)
    {
        Reserve(Length + text.Length);
        Color col = colour is { } c ? new Color(c.R, c.G, c.B, c.A) : default;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            Codepoints[Length] = cp;
            Bold[Length] = isBold;
            HasColor[Length] = colour != null;
            Colors[Length] = col;
            Length++;
        }
    }

    private void Reserve(int n)
    {
        if (n <= Codepoints.Length || n <= 0) return;
        int capacity = Math.Max(n, Math.Max(MinCapacity, Codepoints.Length * 2));
        Array.Resize(ref Codepoints, capacity);
        Array.Resize(ref Bold, capacity);
        Array.Resize(ref Colors, capacity);
        Array.Resize(ref HasColor, capacity);
    }
}
