namespace Brolly.Desktop.Hud;

/// <summary>Laid-out labels by text; labels change rarely, so parsing happens once per distinct string.</summary>
internal sealed class TextGlyphsCache
{
    private readonly Dictionary<string, TextGlyphs> rich = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextGlyphs> plain = new(StringComparer.Ordinal);

    public TextGlyphs Get(string text, bool tags)
    {
        Dictionary<string, TextGlyphs> cache = tags ? rich : plain;
        if (!cache.TryGetValue(text, out TextGlyphs? r))
        {
            if (cache.Count > 512) cache.Clear(); // counters make new strings; keep the cache bounded
            r = TextGlyphs.Of(text, tags);
            cache[text] = r;
        }
        return r;
    }
}
