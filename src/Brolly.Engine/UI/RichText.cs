using System.Text;
using Brolly.Engine.Rendering;

namespace Brolly.Engine.UI;

/// <summary>The rich-text subset labels use, parsed here alone, both for a label's plain text and for drawing it:
/// &lt;b&gt;…&lt;/b&gt; and &lt;color=#RGB|#RRGGBB|#RRGGBBAA|name&gt;…&lt;/color&gt;, nestable, tag names in any case.
/// A colour tag whose value cannot be read is still a tag: its text keeps the colour around it. &lt;i&gt; and
/// &lt;size=…&gt; are accepted and dropped, as they are not drawn differently. Anything else in angle brackets is text.</summary>
public static class RichText
{
    public readonly record struct Run(string Text, bool Bold, Rgba? Color);

    public static List<Run> Parse(string s)
    {
        var runs = new List<Run>();
        var colors = new Stack<Rgba?>();
        int bold = 0;
        var sb = new StringBuilder();
        int i = 0;
        Rgba? Current() => colors.Count > 0 ? colors.Peek() : null;
        void Flush() { if (sb.Length > 0) { runs.Add(new Run(sb.ToString(), bold > 0, Current())); sb.Clear(); } }
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i);
                if (close > i)
                {
                    // Tags are written tight ("<b>"); "a < b > c" is text.
                    var tag = s.Substring(i + 1, close - i - 1);
                    var lower = tag.ToLowerInvariant();
                    bool known = true;
                    if (lower == "b") { Flush(); bold++; }
                    else if (lower == "/b") { Flush(); bold = Math.Max(0, bold - 1); }
                    else if (lower.StartsWith("color=")) { Flush(); colors.Push(ParseColor(tag[6..]) ?? Current()); }
                    else if (lower == "/color") { Flush(); if (colors.Count > 0) colors.Pop(); }
                    // Italics and sizes are not drawn differently, but their tags are not text either.
                    else if (lower is "i" or "/i" or "/size" || lower.StartsWith("size=")) { }
                    else known = false;
                    if (known) { i = close + 1; continue; }
                }
            }
            sb.Append(s[i++]);
        }
        Flush();
        return runs;
    }

    public static string Strip(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new StringBuilder();
        foreach (var r in Parse(s)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>A colour tag's value, quoted or not: #RGB, #RRGGBB, #RRGGBBAA or a colour name; null when unreadable.</summary>
    public static Rgba? ParseColor(string c)
    {
        c = c.Trim().Trim('"', '\'');
        if (c.StartsWith('#'))
        {
            var hex = c[1..];
            if (hex.Length is not (3 or 6 or 8)) return null;
            foreach (char h in hex) if (!char.IsAsciiHexDigit(h)) return null;
            uint v = uint.Parse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
            return hex.Length switch
            {
                3 => new Rgba((byte)((v >> 8 & 0xF) * 17), (byte)((v >> 4 & 0xF) * 17), (byte)((v & 0xF) * 17)),
                6 => Rgba.FromHex(v),
                _ => new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v),
            };
        }
        return c.ToLowerInvariant() switch
        {
            "white" => Rgba.White,
            "black" => Rgba.Black,
            "red" => new Rgba(255, 0, 0),
            "green" => new Rgba(0, 128, 0),
            "blue" => new Rgba(0, 0, 255),
            "yellow" => new Rgba(255, 235, 4),
            "orange" => new Rgba(255, 165, 0),
            "grey" or "gray" => new Rgba(128, 128, 128),
            "cyan" => new Rgba(0, 255, 255),
            "magenta" => new Rgba(255, 0, 255),
            _ => null,
        };
    }
}
