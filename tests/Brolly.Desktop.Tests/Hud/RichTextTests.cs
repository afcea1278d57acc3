using Brolly.Desktop.Hud;

namespace Brolly.Desktop.Tests;

public sealed class RichTextTests
{
    [Theory]
    // text, shown characters, index checked, bold there, colour there (#RRGGBBAA or "-" for none)
    [InlineData("Level <color=#FFD23C>12</color>", "Level 12", 6, false, "FFD23CFF")]
    [InlineData("<b>COMBO</b> x3", "COMBO x3", 0, true, "-")]
    [InlineData("<b>COMBO</b> x3", "COMBO x3", 6, false, "-")]
    [InlineData("<color=red><b>!</b></color>", "!", 0, true, "FF0000FF")]
    [InlineData("a <color=#00FF0080>b</color> c", "a b c", 2, false, "00FF0080")]
    [InlineData("1 < 2 <u>x</u>", "1 < 2 <u>x</u>", 2, false, "-")]     // not our tags: shown as written
    [InlineData("1 < 2 <i>x</i>", "1 < 2 x", 6, false, "-")]            // italics: accepted, not drawn differently
    [InlineData("<color=nope>x</color>", "x", 0, false, "-")]           // bad colour: still a tag, no colour of its own
    [InlineData("<b>\U0001F600</b>!", "\U0001F600!", 0, true, "-")]   // a character outside the basic plane is one glyph
    public void Tags_are_understood_and_everything_else_is_shown(string text, string shown, int index, bool bold, string colour)
    {
        TextGlyphs rt = TextGlyphs.Of(text);
        var shownText = string.Concat(Enumerable.Range(0, rt.Length).Select(i => char.ConvertFromUtf32(rt.Codepoints[i])));
        Assert.Equal(shown, shownText);
        Assert.Equal(bold, rt.Bold[index]);
        if (colour == "-") Assert.False(rt.HasColor[index]);
        else
        {
            Assert.True(rt.HasColor[index]);
            var c = rt.Colors[index];
            Assert.Equal(colour, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
        }
    }

    [Fact]
    public void Plain_labels_keep_their_angle_brackets()
    {
        TextGlyphs rt = TextGlyphs.Of("<b>x</b>", tags: false);
        Assert.Equal(8, rt.Length);
        Assert.False(rt.Bold[3]);
    }
}
