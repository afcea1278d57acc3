using System.Globalization;
using System.Text;

namespace Brolly.Engine.Services;

/// <summary>Text from files on its way to a terminal or a log line: control characters (ESC, NUL, CR, LF …) and
/// other invisible format characters are written as \u001B-style escapes, so a name can neither drive the terminal
/// nor split one report line into two.</summary>
public static class PrintableText
{
    /// <summary>Whether every character is printable (a space counts; tabs, line breaks and escapes do not).</summary>
    public static bool IsPrintable(string s)
    {
        foreach (var c in s) if (!Printable(c)) return false;
        return true;
    }

    /// <summary>The first character that is not printable, as an escape ("\u001B"), or null.</summary>
    public static string? FirstUnprintable(string s)
    {
        foreach (var c in s) if (!Printable(c)) return Escape(c);
        return null;
    }

    public static string Escape(string s)
    {
        if (IsPrintable(s)) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s) if (Printable(c)) sb.Append(c); else sb.Append(Escape(c));
        return sb.ToString();
    }

    static string Escape(char c) => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);

    static bool Printable(char c) => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned => false,
        _ => true,
    };
}
