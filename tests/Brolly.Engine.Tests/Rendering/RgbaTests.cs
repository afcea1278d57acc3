/*
 * Checks how Rgba builds colours from hex and changes them, including that results stay within 0
 * to 255 and that Scale leaves alpha alone.
 */
using Brolly.Engine.Rendering;

namespace Brolly.Engine.Tests;

public class RgbaTests
{
    [Fact]
    public void ColoursAreMadeFromHexAndShadedFadedAndMixed()
    {
        Assert.Equal(new Rgba(0x33, 0x66, 0x99), Rgba.FromHex(0x336699));
        Assert.Equal(new Rgba(0xFF, 0x00, 0x7F, 10), Rgba.FromHex(0xFF007F, 10));
        Assert.Equal(new Rgba(100, 50, 0, 77), new Rgba(200, 100, 0, 77).Scale(0.5f));
        Assert.Equal(new Rgba(255, 200, 0), new Rgba(200, 100, 0).Scale(2f)); // brighter stops at white
        // Half of 255 is 127.5 and gives 128, so the value is rounded, not cut off.
        Assert.Equal(new Rgba(1, 2, 3, 128), new Rgba(1, 2, 3).WithAlpha(0.5f));
        Assert.Equal(0, new Rgba(1, 2, 3).WithAlpha(-1f).A);
        Assert.Equal(255, new Rgba(1, 2, 3, 0).WithAlpha(7f).A);
        Assert.Equal(new Rgba(150, 50, 100, 55), Rgba.Lerp(new Rgba(200, 0, 100, 10), new Rgba(100, 100, 100, 100), 0.5f));
    }
}
