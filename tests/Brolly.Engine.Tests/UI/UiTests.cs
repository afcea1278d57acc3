/*
 * Checks the UI layer from hit testing and clicks through group opacity and rich text to anchored
 * layout. Tests that need a screen build a Hud, whose canvas is drawn at half scale, so 100 canvas
 * units come out as 50 pixels. Pointer and widget positions are in pixels, while anchored
 * positions and sizes are in canvas units, and many expected numbers are just that conversion.
 * Clicks need a frame to be stepped before they count; hit tests and layout are read directly
 * after a change.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;

namespace Brolly.Engine.Tests;

public class UiTests
{
    /// <summary>A 1080 × 1920 canvas on a 540 × 960 screen (half scale) with two full-size buttons stacked on a panel.</summary>
    sealed class Hud : IDisposable
    {
        /// <summary>
        /// Owned by the Hud and disposed with it, so a test disposes the Hud and not the scene.
        /// </summary>
        public readonly Scene Scene = SceneFixture.NewScene();
        public readonly Canvas Canvas;
        public readonly SceneObject Panel, Lower, Upper;

        public Hud()
        {
            Canvas = Scene.CreateObject("canvas").AddComponent<Canvas>();
            // The panel has a picture and no button, which makes it the last thing to be hit when
            // both buttons are out of the way.
            Panel = Widget("panel", Canvas.Transform, image: true);
            Lower = Widget("lower", Panel.Transform, button: true);
            Upper = Widget("upper", Panel.Transform, button: true); // later sibling: drawn on top
        }

        /// <summary>
        /// Each widget is centred on its parent at 400 × 200 units, that is 200 × 100 pixels around
        /// (270, 480). The stacked widgets thus cover the same pixels, and just their order and
        /// state decide which one is hit.
        /// </summary>
        public SceneObject Widget(string name, Transform parent, bool button = false, bool image = true)
        {
            var o = Scene.CreateObject(name, parent);
            o.AddComponent<RectTransform>().Anchor(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
            if (image) o.AddComponent<Image>();
            if (button) o.AddComponent<Button>();
            return o;
        }

        /// <summary>
        /// The default point is the centre of the screen, inside every Hud widget. Null means that
        /// nothing there takes the pointer.
        /// </summary>
        public string? HitName(float x = 270, float y = 480) => Scene.Ui.HitTest(new Vector2(x, y))?.Name;
        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The rows fix how input passes through. A button that is disabled or not interactable lets
    /// the pointer on to the widget below although its picture is still there. A group shuts out
    /// everything under it at opacity 0 or when not interactable, but not at 0.5, and a disabled
    /// group has no effect.
    /// </summary>
    public static TheoryData<string, string?> HitCases => new()
    {
        { "nothing changed", "upper" },
        { "upper inactive", "lower" },
        { "upper button disabled", "lower" },
        { "upper button not interactable", "lower" },
        { "upper picture not a target", "lower" },
        { "both buttons inactive", "panel" },
        { "panel group transparent", null },
        { "panel group not interactable", null },
        { "panel group half transparent", "upper" },
        { "panel group disabled and transparent", "upper" },
        { "canvas group transparent", null },
        { "canvas inactive", null },
        { "second canvas above", "top" },
        { "second canvas below", "upper" },
        { "pointer outside", null },
    };

    [Theory, MemberData(nameof(HitCases))]
    public void HitTestFindsTheTopMostWidgetThatTakesInput(string change, string? expected)
    {
        using var hud = new Hud();
        float x = 270, y = 480; // screen centre
        // "nothing changed" has no case on purpose and falls through to the plain Hud. A misspelt
        // row would do the same, so names here and in HitCases have to match.
        switch (change)
        {
            case "upper inactive": hud.Upper.SetActive(false); break;
            case "upper button disabled": hud.Upper.GetComponent<Button>()!.Enabled = false; break;
            case "upper button not interactable": hud.Upper.GetComponent<Button>()!.Interactable = false; break;
            // The button is taken off as well, so that the row turns on the picture's own
            // RaycastTarget and not on a button that takes input.
            case "upper picture not a target": hud.Upper.RemoveButton(hud.Scene); hud.Upper.GetComponent<Image>()!.RaycastTarget = false; break;
            case "both buttons inactive": hud.Upper.SetActive(false); hud.Lower.SetActive(false); break;
            case "panel group transparent": hud.Panel.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "panel group not interactable": hud.Panel.AddComponent<CanvasGroup>().Interactable = false; break;
            case "panel group half transparent": hud.Panel.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            // Opacity 0 would block the panel, as in the row without the switch; turning the
            // component off has to cancel that.
            case "panel group disabled and transparent": var g = hud.Panel.AddComponent<CanvasGroup>(); g.Alpha = 0; g.Enabled = false; break;
            case "canvas group transparent": hud.Canvas.Object.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "canvas inactive": hud.Canvas.Object.SetActive(false); break;
            case "second canvas above":
            case "second canvas below":
                var other = hud.Scene.CreateObject("other").AddComponent<Canvas>();
                // The Hud's canvas keeps its default order, and 1 and -1 put the other canvas on
                // either side of it. It is created later in both rows, so the "below" row shows
                // that the sort order outweighs creation order.
                other.SortOrder = change.EndsWith("above") ? 1 : -1;
                hud.Widget("top", other.Transform, button: true);
                break;
            case "pointer outside": x = 10; y = 10; break;
        }
        Assert.Equal(expected, hud.HitName(x, y));
    }

    [Fact]
    public void SameSortOrderLaterCanvasIsOnTop()
    {
        using var hud = new Hud();
        // No sort order is set, so the two canvases tie and the one created later must win.
        var other = hud.Scene.CreateObject("other").AddComponent<Canvas>();
        hud.Widget("top", other.Transform, button: true);
        Assert.Equal("top", hud.HitName());
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButton()
    {
        using var hud = new Hud();
        var upper = hud.Upper.GetComponent<Button>()!;
        int clicks = 0;
        upper.Clicked += () => clicks++;
        var input = hud.Scene.Input;

        // Press and release both happen before any frame is stepped. A check that looked just at
        // the pointer's state at the time of the frame would see it up and miss the tap.
        input.PressPointer(new Vector2(270, 480));
        input.ReleasePointer(new Vector2(270, 480));
        hud.Scene.Frame(SceneFixture.Frame); // a tap within one frame is a click
        Assert.Equal(1, clicks);

        input.PressPointer(new Vector2(270, 480));
        hud.Scene.Frame(SceneFixture.Frame);
        Assert.True(upper.IsPressed);
        // (10, 10) lies outside the widgets, which start at x = 170. The release ends the press
        // without a click.
        input.ReleasePointer(new Vector2(10, 10)); // dragged off
        hud.Scene.Frame(SceneFixture.Frame);
        Assert.Equal(1, clicks);
        Assert.False(upper.IsPressed);

        input.PressPointer(new Vector2(270, 480));
        hud.Scene.Frame(SceneFixture.Frame);
        // With the upper button gone, the release falls on the lower one, which was not pressed.
        // The upper one's count must not rise, yet the pointer is still over a widget.
        hud.Upper.SetActive(false); // gone before the release
        input.ReleasePointer(new Vector2(270, 480));
        hud.Scene.Frame(SceneFixture.Frame);
        Assert.Equal(1, clicks);
        Assert.True(hud.Scene.Ui.PointerOverWidget);
    }

    /// <summary>
    /// NaN and infinity both become 0, so values that are not finite are sorted out before the
    /// range is applied; clamping alone would turn infinity into 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void FillAmountStaysWithinZeroAndOne(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The opacities multiply from the outermost group inwards, 0.5 × 0.5 × 0.5 = 0.125. In the row
    /// with 2 the clamp comes before the product: 1 × 0.5 × 1 = 0.5, where clamping the result
    /// would give 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.125f)]
    [InlineData(2f, 0.5f, 1f, 0.5f)]  // an alpha is clamped to 1 first
    [InlineData(0f, 1f, 1f, 0f)]
    public void NestedGroupsMultiplyTheirOpacity(float outer, float middle, float inner, float expected)
    {
        using var scene = SceneFixture.NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.Transform);
        var c = scene.CreateObject("c", b.Transform);
        var leaf = scene.CreateObject("leaf", c.Transform);
        a.AddComponent<CanvasGroup>().Alpha = outer;
        b.AddComponent<CanvasGroup>().Alpha = middle;
        c.AddComponent<CanvasGroup>().Alpha = inner;
        Assert.Equal(expected, CanvasGroup.EffectiveAlpha(leaf), 5);
        b.GetComponent<CanvasGroup>()!.Enabled = false; // a disabled group does not count
        // With the middle group off, just the outer and inner ones count. The outer value is
        // clamped here too because of the row with 2, which gives 1 × 1 = 1.
        Assert.Equal(Math.Clamp(outer, 0, 1) * inner, CanvasGroup.EffectiveAlpha(leaf), 5);
    }

    /// <summary>
    /// Tags go but the spaces around them stay, so the long colour row ends in two spaces, one from
    /// inside the bold and one from after it. A closing tag with no opening one is dropped, while a
    /// "&lt;" that begins no known tag is kept.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>3</b>X", "3X")]
    [InlineData("<color=white><b>Ragdoll</b> </color>", "Ragdoll ")]
    [InlineData("<color=#34ED0B><b> A ragdoll was successfully created. </b> </color>", " A ragdoll was successfully created.  ")]
    [InlineData("<color=\"red\">x</color>", "x")]
    [InlineData("<i>it</i><size=40>big</size>", "itbig")]
    [InlineData("a < b > c", "a < b > c")]   // not a tag: kept as text
    [InlineData("5 <3", "5 <3")]
    [InlineData("</b>stray", "stray")]
    [InlineData("", "")]
    public void RichTextStripping(string rich, string plain)
    {
        Assert.Equal(plain, RichText.Strip(rich));
        // The label is asked as well as the parser, so the two cannot drift apart.
        Assert.Equal(plain, new Text { Value = rich }.PlainText);
    }

    // The cases two parsers once read differently, as the label's rule has them: <b> and <color=…> are understood
    // (any case, nestable; #RGB, #RRGGBB, #RRGGBBAA, a name, quoted or not), a colour tag that cannot be read is still
    // a tag and keeps the colour around it, <i> and <size> are dropped, anything else is text.
    // rich text, plain text, index into it, bold there, colour there (RRGGBBAA, "-" for the label's own)
    public static TheoryData<string, string, int, bool, string> Disputed => new()
    {
        { "<i>it</i> <size=40>big</size>", "it big", 3, false, "-" },
        { "<color=#F80>x</color>", "x", 0, false, "FF8800FF" },
        { "<color=#ff000080>x</color>", "x", 0, false, "FF000080" },
        { "<color=nope>x</color>y", "xy", 0, false, "-" },
        { "<color=#GG0000>x</color>", "x", 0, false, "-" },
        { "<color=red>a<color=nope>b</color>c</color>", "abc", 1, false, "FF0000FF" },
        { "<color=red>a<color=nope>b</color>c</color>", "abc", 2, false, "FF0000FF" },
        { "<color=green>x</color>", "x", 0, false, "008000FF" },
        { "<color=Grey>x</color>", "x", 0, false, "808080FF" },
        { "<color='blue'>x</color>", "x", 0, false, "0000FFFF" },
        { "<color= \"cyan\" >x</color>", "x", 0, false, "00FFFFFF" },
        { "<B><color=magenta>x</COLOR></b>", "x", 0, true, "FF00FFFF" },
        { "<u>x</u> <b >y</b>", "<u>x</u> <b >y", 13, false, "-" },
    };

    /// <summary>
    /// The index counts characters of the plain text, not of the markup. In the last row the
    /// "&lt;u&gt;" tags and "&lt;b &gt;" with its space stay as text, so "y" comes at index 13
    /// after 13 kept characters, and the closing "&lt;/b&gt;" is dropped without making anything
    /// bold.
    /// </summary>
    [Theory, MemberData(nameof(Disputed))]
    public void RichTextReadsEveryLabelOneWay(string rich, string plain, int index, bool bold, string colour)
    {
        var runs = RichText.Parse(rich);
        Assert.Equal(plain, string.Concat(runs.Select(r => r.Text)));
        Assert.Equal(plain, new Text { Value = rich }.PlainText);
        int at = index;
        // Finds the run holding the character by using up the index on the way. With runs "a", "b"
        // and "c" an index of 2 goes 2, 1, 0 and stops at "c". The lambda changes "at" as it goes,
        // so it relies on First visiting the runs once and in order; an index past the text makes
        // First throw.
        var run = runs.First(r => { if (at < r.Text.Length) return true; at -= r.Text.Length; return false; });
        Assert.Equal(bold, run.Bold);
        Assert.Equal(colour, run.Color is { } c ? $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}" : "-");
    }

    [Fact]
    public void RichTextRunsCarryBoldAndColour()
    {
        // "c" sits in both tags and must keep the bold from around it while adding its colour. "d"
        // comes after both have closed and has neither.
        var runs = RichText.Parse("a<b>b<color=#FF0000>c</color></b>d");
        Assert.Equal(["a", "b", "c", "d"], runs.Select(r => r.Text));
        Assert.Equal([false, true, true, false], runs.Select(r => r.Bold));
        Assert.Equal(new Rgba(255, 0, 0), runs[2].Color);
        Assert.Null(runs[3].Color);
    }

    // ------------------------------------------------------------------ layout

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Anchors => new()
    {
        // anchor, pivot, anchored position, size → pivot position on a 540 × 960 screen (canvas scale 0.5)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(270, 480) },
        { new(0, 0), new(0, 0), new(20, 40), new(100, 100), new(10, 20) },
        { new(1, 1), new(1, 1), new(-50, -100), new(200, 80), new(515, 910) },
        { new(0.5f, 1), new(0.5f, 1), new(0, -200), new(600, 100), new(270, 860) },
        { new(0, 1), new(0.5f, 0.5f), new(100, -100), new(100, 100), new(50, 910) },
    };

    /// <summary>
    /// The pivot is placed at the anchor's point on the screen plus half the anchored position.
    /// Third row: 540 - 50 × 0.5 = 515 and 960 - 100 × 0.5 = 910.
    /// </summary>
    [Theory, MemberData(nameof(Anchors))]
    public void AnchoredWidgetsSitWhereTheirAnchorsSay(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Vector2 expected)
    {
        using var hud = new Hud();
        var rt = hud.Scene.CreateObject("w", hud.Canvas.Transform).AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        Assert.Equal(0.5f, hud.Canvas.ScaleFactor, 5);
        AssertClose(expected, rt.Position);
        var (min, sz) = rt.ScreenRect;
        AssertClose(size * 0.5f, sz);
        // The lower corner lies back from the pivot by the pivot's share of the size. In the third
        // row the size is 100 × 40 pixels with the pivot at the far corner, so it is (415, 870).
        AssertClose(expected - sz * pivot, min);
        // For pivots of (0, 0) and (1, 1) this point is a corner of the rectangle, so both the
        // lower and the upper edges must count as inside.
        Assert.True(rt.Contains(expected));

        // Setting the position moves the anchored position to match, and reads back the same.
        rt.Position = new Vector2(100, 200);
        AssertClose(new Vector2(100, 200), rt.Position);
        // A shift in pixels is twice as many canvas units at scale 0.5. In the first row moving
        // from (270, 480) to (100, 200) changes the anchored position by (-340, -560).
        AssertClose(position + (new Vector2(100, 200) - expected) * 2f, rt.AnchoredPosition);
    }

    [Fact]
    public void StretchedWidgetFillsItsParentWithAMargin()
    {
        using var hud = new Hud();
        // The margin is in canvas units: 20 becomes 10 pixels on each side, which leaves 540 - 20
        // = 520 by 960 - 20 = 940.
        var rt = hud.Scene.CreateObject("bg", hud.Canvas.Transform).AddComponent<RectTransform>().Stretch(20);
        var (min, size) = rt.ScreenRect;
        AssertClose(new Vector2(10, 10), min);
        AssertClose(new Vector2(520, 940), size);
    }

    [Fact]
    public void ParentScaleMovesAndScalesChildrenAboutTheParentsPivot()
    {
        using var hud = new Hud();
        var panel = hud.Scene.CreateObject("panel", hud.Canvas.Transform).AddComponent<RectTransform>()
            .Anchor(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 800));
        var icon = hud.Scene.CreateObject("icon", panel.Transform).AddComponent<RectTransform>()
            .Anchor(new Vector2(1, 1), new Vector2(-50, -50), new Vector2(100, 100), new Vector2(0.5f));
        // The panel is 400 pixels wide, so its upper corner is 200 from the centre; the icon's
        // offset of -50 units takes 25 off again, giving 175.
        AssertClose(new Vector2(270 + 175, 480 + 175), icon.Position);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // a pop-in tween half way
        // The parent's scale of 0.5 halves the distance from its pivot, 175 to 87.5, and the
        // icon's 50 pixels to 25.
        AssertClose(new Vector2(270 + 87.5f, 480 + 87.5f), icon.Position);
        AssertClose(new Vector2(25, 25), icon.ScreenRect.size);
        // A text on it is drawn as much smaller: its own scale and its parents', never the canvas's.
        icon.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        // 0.8 of its own times 0.5 of the panel. Had the canvas's 0.5 been counted in, this would
        // be 0.2.
        Assert.Equal(0.4f, icon.DrawnScale, 5);
        icon.Transform.LocalScale = Vector3.One;
        // Hit testing has to follow the scaled rectangle: the place where the icon stood before is
        // now empty.
        Assert.False(icon.Contains(new Vector2(270 + 175, 480 + 175)));
        Assert.True(icon.Contains(new Vector2(270 + 87.5f, 480 + 87.5f)));
        // Writing a screen position has to undo the parent's scale as well as the canvas's, or it
        // would read back somewhere else.
        icon.Position = new Vector2(270, 480); // setting under a scaled parent
        AssertClose(new Vector2(270, 480), icon.Position);
    }

    [Fact]
    public void RectOnTheCanvasObjectIsTheWholeCanvas()
    {
        using var hud = new Hud();
        // The component is left with its default values. A child anchored to the upper corner
        // still has to land on the corner of the screen, (540, 960), so those defaults must not
        // shrink or shift the area children are laid out in.
        hud.Canvas.Object.AddComponent<RectTransform>(); // a builder may give the canvas one
        var rt = hud.Scene.CreateObject("corner", hud.Canvas.Transform).AddComponent<RectTransform>()
            .Anchor(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        AssertClose(new Vector2(540, 960), rt.Position);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 1024, 0.8f)] // landscape window: geometric blend of 1280/1080 and 1024/1920
    public void CanvasScaleBlendsWidthAndHeight(int w, int h, float expected)
    {
        using var scene = new Scene(new SceneOptions { ScreenWidth = w, ScreenHeight = h });
        var canvas = scene.CreateObject("c").AddComponent<Canvas>();
        // The square root of the product is the geometric mean of the two ratios. For 1280 × 1024
        // they are about 1.185 and 0.533, whose mean is about 0.795.
        float blend = MathF.Sqrt(w / 1080f * (h / 1920f));
        Assert.Equal(blend, canvas.ScaleFactor, 4);
        // A rough check against the number in the row, to one decimal, so 0.795 passes as 0.8. The
        // line above is the precise one.
        Assert.Equal(expected, canvas.ScaleFactor, 1);
    }

    /// <summary>
    /// Compares by distance, within a thousandth of a unit, because scaling and pivots leave small
    /// rounding differences. The message gives both points, which a bare True would not.
    /// </summary>
    static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

static class UiTestExtensions
{
    /// <summary>
    /// Takes off the button component alone; the object and its Image stay in the scene. The object
    /// is expected to have a button.
    /// </summary>
    public static void RemoveButton(this SceneObject o, Scene scene) => scene.Destroy(o.GetComponent<Button>());
}
