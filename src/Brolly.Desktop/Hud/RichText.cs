/*
 * Turns a label's markup into parallel arrays, one slot per code point, and caches the results.
 * Parse walks the string once, tracking a bold depth and a stack of colours, and stores that state
 * beside each character it keeps; TryColour and Hex decode the values of colour tags.
 * RichTextCache.Get parses only on a miss and hands out the cached object itself, so callers must
 * treat its public arrays as read-only.
 */
using Raylib_cs;

namespace Brolly.Desktop.Hud;

/// <summary>A label's text parsed into code points, each with its bold flag and optional colour.</summary>
internal sealed class RichText
{
    /// <summary>
    /// The four arrays share one index: entry i of each describes the same code point, and Length
    /// is their common size.
    /// </summary>
    public int[] Codepoints = Array.Empty<int>();
    public bool[] Bold = Array.Empty<bool>();
    public Color[] Colors = Array.Empty<Color>();
    public bool[] HasColor = Array.Empty<bool>();
    public int Length;

    /// <summary>
    /// Parses the supported subset: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RGB|#RRGGBB|#RRGGBBAA|name&gt;…&lt;/color&gt;, nestable.
    /// Anything else that looks like a tag is kept as written.
    /// </summary>
    public static RichText Parse(string s, bool tags = true)
    {
        var r = new RichText();
        var cps = new List<int>(s.Length);
        var bold = new List<bool>(s.Length);
        var cols = new List<Color>(s.Length);
        var has = new List<bool>(s.Length);
        var colourStack = new Stack<Color>();
        // A depth rather than a flag, so nested bold closes properly: in "<b>a<b>b</b>c</b>" the
        // depth goes 1, 2, 1, 0 and c is still bold.
        int boldDepth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (tags && s[i] == '<')
            {
                int close = s.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, so an unclosed '<' drops through and is
                // kept as a character.
                if (close > i)
                {
                    ReadOnlySpan<char> tag = s.AsSpan(i + 1, close - i - 1);
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; i = close; continue; }
                    // A surplus closing tag is swallowed without taking the depth below zero,
                    // which would cancel a later opening tag.
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > 0) boldDepth--; i = close; continue; }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colourStack.Count > 0) colourStack.Pop(); i = close; continue; }
                    // A colour that can't be decoded falls through too: '<' is stored and the rest
                    // of the tag follows as ordinary text.
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColour(tag[6..], out Color c))
                    {
                        colourStack.Push(c);
                        i = close;
                        continue;
                    }
                }
            }
            int cp = s[i];
            // A surrogate pair becomes one code point, and the extra step skips its second half; a
            // lone surrogate keeps its own value.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            cps.Add(cp);
            bold.Add(boldDepth > 0);
            has.Add(colourStack.Count > 0);
            // A slot is filled even without a colour, to keep the indexes aligned; HasColor says
            // whether it counts.
            cols.Add(colourStack.Count > 0 ? colourStack.Peek() : default);
        }
        r.Codepoints = cps.ToArray();
        r.Bold = bold.ToArray();
        r.Colors = cols.ToArray();
        r.HasColor = has.ToArray();
        r.Length = cps.Count;
        return r;
    }

    public static bool TryColour(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        v = v.Trim().Trim('"');
        if (v.Length > 0 && v[0] == '#')
        {
            v = v[1..];
            if (v.Length == 3)
            {
                if (!Hex(v[0..1], out int r) || !Hex(v[1..2], out int g) || !Hex(v[2..3], out int b)) return false;
                // Multiplying by 17 doubles the hex digit: A is 10, and 10 * 17 = 170 = 0xAA.
                c = new Color((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)255);
                return true;
            }
            if (v.Length is 6 or 8)
            {
                if (!Hex(v[0..2], out int r) || !Hex(v[2..4], out int g) || !Hex(v[4..6], out int b)) return false;
                int a = 255;
                if (v.Length == 8 && !Hex(v[6..8], out a)) return false;
                c = new Color((byte)r, (byte)g, (byte)b, (byte)a);
                return true;
            }
            return false;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = new Color(255, 0, 0, 255); return true;
            case "green": c = new Color(0, 128, 0, 255); return true;
            case "blue": c = new Color(0, 0, 255, 255); return true;
            case "yellow": c = new Color(255, 235, 4, 255); return true;
            case "orange": c = new Color(255, 165, 0, 255); return true;
            case "grey":
            case "gray": c = new Color(128, 128, 128, 255); return true;
            case "cyan": c = new Color(0, 255, 255, 255); return true;
            case "magenta": c = new Color(255, 0, 255, 255); return true;
            default: return false;
        }
    }

    private static bool Hex(ReadOnlySpan<char> s, out int v) =>
        int.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out v);
}

/// <summary>Parsed labels by text; labels change rarely, so parsing happens once per distinct string.</summary>
internal sealed class RichTextCache
{
    private readonly Dictionary<string, RichText> rich = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RichText> plain = new(StringComparer.Ordinal);

    public RichText Get(string text, bool tags)
    {
        Dictionary<string, RichText> cache = tags ? rich : plain;
        if (!cache.TryGetValue(text, out RichText? r))
        {
            // Tested before inserting, so a dictionary peaks at 513 entries and is then emptied
            // whole; labels still in use are parsed again on their next Get.
            if (cache.Count > 512) cache.Clear(); // counters make new strings; keep the cache bounded
            r = RichText.Parse(text, tags);
            cache[text] = r;
        }
        return r;
    }
}
