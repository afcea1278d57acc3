/*
 * Checks the random number source: float ranges include both ends, whole-number ranges leave out
 * the maximum, and a seed fixes the sequence. Fixed seeds make every run draw the same numbers, so
 * the spread checks cannot fail by chance.
 */
using Brolly.Engine.Services;

namespace Brolly.Engine.Tests;

public class RngTests
{
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.3f)]
    [InlineData(-0.1f, 0.3f)]
    [InlineData(5f, 5f)]
    [InlineData(2f, -2f)] // reversed ends: still within them
    public void RealRangeIsClosed(float min, float max)
    {
        var rng = new Rng(7);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max), seenLo = float.MaxValue, seenHi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = rng.Range(min, max);
            Assert.InRange(v, lo, hi);
            // The extremes seen must come within 1% of the width of each end: for 0 to 0.3, a
            // value of 0.003 or less.
            seenLo = MathF.Min(seenLo, v); seenHi = MathF.Max(seenHi, v);
        }
        // spread over the whole range
        Assert.True(seenLo - lo <= (hi - lo) * 0.01f && hi - seenHi <= (hi - lo) * 0.01f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void WholeRangeIsHalfOpen(int min, int max)
    {
        var rng = new Rng(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.True(v >= min && v < max, $"{v} outside [{min}, {max})");
            seen.Add(v);
        }
        // Widened to long because int.MaxValue - int.MinValue overflows to -1 and would pass as a
        // small range.
        if ((long)max - min <= 10)
            Assert.Equal(Enumerable.Range(min, max - min), seen.Order()); // min hit, max - 1 hit, max never
    }

    /// <summary>
    /// With nothing to choose from, the minimum comes back even when it is the larger argument: (4,
    /// 1) gives 4.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void EmptyWholeRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, new Rng(1).Range(min, max));

    [Fact]
    public void SameSeedSameNumbers()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        Assert.NotEqual(new Rng(1).NextUInt64(), new Rng(2).NextUInt64());
    }
}
