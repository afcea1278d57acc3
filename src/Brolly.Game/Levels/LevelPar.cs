using System.Globalization;
using System.Text.RegularExpressions;

namespace Brolly.Game.Levels;

/// <summary>Sets a level file's <c>par</c> in its text, so the rest of the file (its layout, its order) stays as
/// written.</summary>
public static partial class LevelPar
{
    /// <summary>The level text <paramref name="json"/> with its par set to <paramref name="par"/>: the first
    /// <c>"par"</c> key replaced, or, when it has none, one added as its first key.</summary>
    public static string Set(string json, int par)
    {
        string value = par.ToString(CultureInfo.InvariantCulture);
        var existing = ParKey().Match(json);
        if (existing.Success) return json[..existing.Groups[2].Index] + value + json[(existing.Groups[2].Index + existing.Groups[2].Length)..];
        int open = json.IndexOf('{');
        if (open < 0) throw new FormatException("a level file is a JSON object");
        // Indent it as the file's next key is.
        var next = NextKey().Match(json, open + 1);
        string gap = next.Success ? next.Groups[1].Value : " ";
        return json[..(open + 1)] + gap + "\"par\": " + value + "," + json[(open + 1)..];
    }

    // The top-level "par" is the only one a level has; the first "par" key in the text is it.
    [GeneratedRegex("(\"par\"\\s*:\\s*)(-?\\d+)")]
    private static partial Regex ParKey();

    [GeneratedRegex("\\G(\\s*)\"")]
    private static partial Regex NextKey();
}
