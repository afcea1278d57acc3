using System.Runtime.CompilerServices;

namespace Brolly.Desktop.Hud;

/// <summary>Laid-out labels. A label drawn for an owner (a HUD text widget) keeps one set of glyphs, laid out again
/// in place when its text changes, so a counter ticking up allocates nothing; other labels are kept by text, parsed
/// once per distinct string.</summary>
internal sealed class TextGlyphsCache
{
    private readonly Dictionary<string, TextGlyphs> rich = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextGlyphs> plain = new(StringComparer.Ordinal);
    // Weak keys: a widget that is gone takes its glyphs with it.
    private readonly ConditionalWeakTable<object, TextGlyphs> owned = new();
    // Glyphs made up front for widgets not drawn yet, so one first shown mid-throw (the combo) takes a set
    // instead of allocating it then.
    private const int SpareSets = 64, SpareLength = 64;
    private readonly Stack<TextGlyphs> spare = new(SpareSets);

    public TextGlyphsCache()
    {
        for (int i = 0; i < SpareSets; i++) spare.Push(new TextGlyphs(SpareLength));
    }

    public TextGlyphs Get(string text, bool tags, object? owner = null)
    {
        if (owner != null)
        {
            if (!owned.TryGetValue(owner, out TextGlyphs? g))
            {
                g = spare.Count > 0 ? spare.Pop() : new TextGlyphs(0);
                owned.Add(owner, g);
            }
            if (!g.Holds(text, tags)) g.Set(text, tags);
            return g;
        }
        Dictionary<string, TextGlyphs> cache = tags ? rich : plain;
        if (!cache.TryGetValue(text, out TextGlyphs? r))
        {
            if (cache.Count > 512) cache.Clear(); // captions that change make new strings; keep the cache bounded
            r = TextGlyphs.Of(text, tags);
            cache[text] = r;
        }
        return r;
    }
}
