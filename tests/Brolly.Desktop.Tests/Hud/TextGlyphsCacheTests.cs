/*
 * Checks that TextGlyphsCache gives each owner glyphs matching its latest text, and that it lays a
 * changed text out in the owner's existing object. Fresh results of TextGlyphs.Of serve as the
 * reference, and Shown turns codepoints back into a string for comparing.
 */
using System.Globalization;
using Brolly.Desktop.Hud;
using Brolly.TestKit;

namespace Brolly.Desktop.Tests;

public sealed class TextGlyphsCacheTests
{
    private static string Shown(TextGlyphs g) =>
        string.Concat(Enumerable.Range(0, g.Length).Select(i => char.ConvertFromUtf32(g.Codepoints[i])));

    [Theory]
    // one widget's texts in turn, each "text|tags"; the glyphs must always be those of the latest
    [InlineData("9|1", "10|1", "11|1")]                                   // a counter ticking past a digit
    [InlineData("COMBO x3|1", "x|1", "COMBO x4|1")]                     // shorter, then longer again
    [InlineData("<b>2X</b>|1", "<b>2X</b>|0", "<b>2X</b>|1")]            // same text read with and without tags
    [InlineData("Level 1|1", "Level <color=red>2</color>|1", "Level 3|1")]
    public void A_widget_whose_text_changes_shows_the_new_text(params string[] steps)
    {
        var cache = new TextGlyphsCache();
        var owner = new object();
        foreach (string step in steps)
        {
            // The part after the bar says whether tags are read, so a text in these rows cannot
            // itself hold a bar.
            string[] p = step.Split('|');
            bool tags = p[1] == "1";
            TextGlyphs g = cache.Get(p[0], tags, owner);
            Assert.Equal(Shown(TextGlyphs.Of(p[0], tags)), Shown(g));
            Assert.Equal(tags && p[0].Contains("<b>"), g.Bold[0]);
        }
    }

    [Fact]
    public void A_ticking_counter_is_laid_out_in_place_without_allocating()
    {
        var cache = new TextGlyphsCache();
        var owner = new object();
        // The strings are made beforehand so that their own allocation is not measured.
        string[] values = Enumerable.Range(0, 300).Select(i => i.ToString(CultureInfo.InvariantCulture) + " coins").ToArray();
        TextGlyphs first = cache.Get(values[0], true, owner);
        // A first pass over the values, from "0 coins" to "299 coins", lets the storage reach its
        // full size before measuring.
        foreach (string v in values) cache.Get(v, true, owner);

        Assert.Equal(0, Allocation.Fewest(3, () => Allocation.Of(() =>
        {
            foreach (string v in values) cache.Get(v, true, owner);
        })));
        // The owner's object is reused, so glyphs handed out earlier change with the next Get:
        // first now reads "42 coins".
        Assert.Same(first, cache.Get("42 coins", true, owner));
        Assert.Equal("42 coins", Shown(first));
    }

    [Fact]
    public void Widgets_keep_their_own_glyphs()
    {
        var cache = new TextGlyphsCache();
        object a = new(), b = new();
        TextGlyphs ga = cache.Get("12", true, a);
        TextGlyphs gb = cache.Get("7", true, b);
        Assert.NotSame(ga, gb);
        // Asked again after b's call, so b's text must not have overwritten a's glyphs.
        Assert.Equal("12", Shown(cache.Get("12", true, a)));
        Assert.Equal("7", Shown(cache.Get("7", true, b)));
    }
}
