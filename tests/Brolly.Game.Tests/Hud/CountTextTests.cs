/*
 * Checks the strings CountText hands the HUD for plain counts, fractions and combos, on small,
 * large and negative numbers. The theories compare the text itself, and the last test compares
 * references to show that a repeated request gets the same string object back.
 */
using Brolly.Game.Hud;

namespace Brolly.Game.Tests;

/// <summary>The counters' text comes from a cache: right for every count, the same string each time it is kept.</summary>
public class CountTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(2760, "2760")]
    [InlineData(4095, "4095")]
    [InlineData(4096, "4096")]
    [InlineData(1234567, "1234567")]
    [InlineData(-3, "-3")]
    [InlineData(int.MaxValue, "2147483647")]
    public void ACountReadsAsItsNumber(int n, string text)
    {
        // Asked twice so that an answer served from the cache is checked as well as the first one.
        Assert.Equal(text, CountText.Of(n));
        Assert.Equal(text, CountText.Of(n));
    }

    [Theory]
    [InlineData(0, 12, "0/12")]
    [InlineData(12, 12, "12/12")]
    [InlineData(3, 127, "3/127")]
    [InlineData(127, 128, "127/128")]
    [InlineData(200, 300, "200/300")]
    [InlineData(-1, 5, "-1/5")]
    public void AFractionReadsAsEnemiesDownOverAll(int n, int m, string text) => Assert.Equal(text, CountText.Fraction(n, m));

    [Theory]
    [InlineData(2, "2X")]
    [InlineData(255, "255X")]
    [InlineData(256, "256X")]
    public void AComboReadsAsTimes(int n, string text) => Assert.Equal(text, CountText.Times(n));

    [Fact]
    public void KeptCountsAreHandedOutAgainNotMadeAnew()
    {
        // Assert.Same compares references, so an equal string built anew would fail.
        Assert.Same(CountText.Of(42), CountText.Of(42));
        Assert.Same(CountText.Fraction(5, 9), CountText.Fraction(5, 9));
        Assert.Same(CountText.Times(3), CountText.Times(3));
        // Swapped numbers must not share one cache entry.
        Assert.NotSame(CountText.Fraction(5, 9), CountText.Fraction(9, 5));
    }
}
