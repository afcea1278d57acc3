using System.Numerics;
using Brolly.Desktop.Hud;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

/// <summary>HUD shapes are cut to their rectangle on the CPU: what is left lies inside it, and covers what the
/// rectangle and the shape share.</summary>
public sealed class ClippedShapesTests
{
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) / 2;
    }

    private static void AssertInside(ReadOnlySpan<Vector2> p, Rectangle r)
    {
        foreach (var v in p)
        {
            Assert.InRange(v.X, r.X - 1e-3f, r.X + r.Width + 1e-3f);
            Assert.InRange(v.Y, r.Y - 1e-3f, r.Y + r.Height + 1e-3f);
        }
    }

    public static TheoryData<float, float, float, float, float> Cuts => new()
    {
        // the cut's x, y, width, height; the share of the shape's area expected inside
        { 0, 0, 200, 40, 1f },        // the whole panel
        { 0, 0, 100, 40, 0.5f },      // a bar half filled from the left
        { 150, 0, 50, 40, 0.25f },    // a quarter from the right
        { 0, 20, 200, 20, 0.5f },     // half from the bottom
        { 300, 0, 50, 40, 0f },       // off to the side: nothing
        { -50, -50, 400, 400, 1f },   // larger than the panel: all of it
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ARoundedBarCutToItsFillKeepsOnlyTheFilledPart(float x, float y, float w, float h, float share)
    {
        var panel = new Rectangle(0, 0, 200, 40);
        Span<Vector2> outline = stackalloc Vector2[ClippedShapes.MaxPoints], cut = stackalloc Vector2[ClippedShapes.MaxPoints];
        int n = ClippedShapes.RoundedRect(panel, 0.5f, 10, outline);
        Assert.Equal(44, n);
        float whole = Area(outline[..n]);
        // rounded corners take a little off the full box
        Assert.InRange(whole, 200 * 40 * 0.95f, 200 * 40 - 1f);
        var clip = new Rectangle(x, y, w, h);
        int m = ClippedShapes.Clip(outline[..n], clip, cut);
        AssertInside(cut[..m], clip);
        if (share == 0f) { Assert.True(m < 3); return; }
        // the ends of a half bar are a rounded end and a straight cut, so halves are not exactly half
        Assert.InRange(Area(cut[..m]) / whole, share - 0.03f, share + 0.03f);
    }

    [Fact]
    public void AnUnroundedPanelIsItsFourCornersAndACutOfItIsExact()
    {
        Span<Vector2> outline = stackalloc Vector2[ClippedShapes.MaxPoints], cut = stackalloc Vector2[ClippedShapes.MaxPoints];
        int n = ClippedShapes.RoundedRect(new Rectangle(10, 10, 100, 50), 0f, 10, outline);
        Assert.Equal(4, n);
        int m = ClippedShapes.Clip(outline[..n], new Rectangle(60, 0, 100, 100), cut);
        Assert.Equal(50 * 50, Area(cut[..m]), 2);
    }

    [Fact]
    public void TheScissorRectangleIsWholePixelsAroundTheCut()
    {
        var r = ClippedShapes.PixelRect(new Rectangle(10.6f, 3.2f, 20.1f, 5f));
        Assert.Equal(new Rectangle(10, 3, 21, 5), r);
        Assert.Equal(0f, ClippedShapes.PixelRect(new Rectangle(0, 0, -3, 2)).Width);
    }
}
