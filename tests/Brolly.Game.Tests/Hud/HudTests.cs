/*
 * Drives the HUD in a running game and checks the paint meter, the hit flash, the layout and the
 * colours. Most tests launch a FingerGame, set the meter, the aim or the pointer by hand, advance
 * frames and then read what the HUD shows. The meter drains while a held finger aims, stands still
 * while it is held without an aim, and refills during a run once it is up. The last two tests look
 * through the built widgets instead, for colours that would be invisible or see-through.
 */
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Sound;
using Brolly.Game.TestKit;

namespace Brolly.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the game is
/// reached through statics such as CanvasManager.instance.
/// </summary>
[Collection("game")]
public class HudTests
{
    /// <summary>A running level with the finger held down somewhere harmless and the hero "aiming".</summary>
    static FingerGame Painting(float decrease)
    {
        var g = FingerGame.Launch();
        g.PressPlay();
        g.Hud.paintDecreaseValue = decrease;
        // A target that is not null is what counts as aiming, so the hero's own object will do.
        g.Player.target = g.Player.Object;
        g.Input.PressPointer(new Vector2(5, 5));
        // The frame lets the game take in the press before a test calls PaintController.
        g.Frame();
        return g;
    }

    /// <summary>
    /// Expected is 1 - decrease × marks, held at 0: 4 marks at 0.125 cost 0.5 and leave 0.5, while
    /// 10 cost 1.25 and leave 0.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 4, 0.5f)]
    [InlineData(0.125f, 8, 0f)]
    [InlineData(0.125f, 10, 0f)]
    [InlineData(0.05f, 0, 1f)]
    [InlineData(0.05f, 15, 0.25f)]
    public void TheDrainShowsOneMinusThePathsCost(float decrease, int marks, float expected)
    {
        using var g = Painting(decrease);
        // The argument is the cost of the whole path so far, not of the latest mark, so one call
        // is enough to reach the expected value.
        g.Hud.PaintController(decrease * marks);
        Assert.Equal(expected, g.Hud.paintMeter.Value, 4);
    }

    [Fact]
    public void AnEmptyMeterStaysEmptyUntilTheFingerLifts()
    {
        using var g = Painting(0.125f);
        g.Hud.PaintController(0.125f * 8);
        // A path that costs nothing would read as a full meter, but once the meter has run out
        // this call must not bring it back while the finger is down.
        g.Hud.PaintController(0f);
        g.Frames(10);
        Assert.Equal(0f, g.Hud.paintImage!.FillAmount);
        g.Input.ReleasePointer();
        g.Frames(3);
        Assert.True(g.Hud.paintImage.FillAmount > 0f);
    }

    [Fact]
    public void WhileHeldWithoutAnAimTheMeterNeitherDrainsNorRefills()
    {
        using var g = Painting(0.125f);
        g.Player.target = null;
        // At 0.4 both faults would show: a drain to cost 0.5 would give 0.5, and 20 frames of
        // refill would raise the value.
        g.Hud.paintMeter.Value = 0.4f;
        g.Hud.PaintController(0.5f);
        g.Frames(20);
        Assert.Equal(0.4f, g.Hud.paintImage!.FillAmount, 4);
    }

    // The bar shows the game's meter, kept within 0..1 as the meter keeps it; what is drawn never feeds back.
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void TheFillBarShowsTheMeterEveryFrame(float set, float shown)
    {
        using var g = Painting(0.125f);
        // With the finger held and no aim, neither drain nor refill touches the value, so the
        // exact comparisons below hold.
        g.Player.target = null;
        g.Hud.paintMeter.Value = set;
        g.Frame();
        Assert.Equal(shown, g.Hud.paintMeter.Value);
        Assert.Equal(shown, g.Hud.paintImage!.FillAmount);
        // Spoils the picture but not the meter; the next frame must paint over it from the meter.
        g.Hud.paintImage.FillAmount = 0.7f;
        g.Frame();
        Assert.Equal(shown, g.Hud.paintMeter.Value);
        Assert.Equal(shown, g.Hud.paintImage.FillAmount);
    }

    /// <summary>
    /// Expected is start + steps × increase, capped at 1: one step gives 0.25 + 0.25 = 0.5, and 0.9
    /// + 0.25 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 1, 0.5f)]
    [InlineData(0.25f, 0.25f, 3, 1f)]
    [InlineData(0.25f, 0.25f, 10, 1f)]
    [InlineData(0.25f, 0.9f, 1, 1f)]
    public void TheRefillAddsItsStepEveryPhysicsStepUpToFull(float increase, float start, int steps, float expected)
    {
        using var g = FingerGame.Launch();
        g.PressPlay();
        g.Hud.paintIncreaseValue = increase;
        g.Hud.paintMeter.Value = start;
        // A frame as long as one physics step makes the number of frames equal the number of
        // refill steps.
        g.Host.FrameTime = 0.02f;
        g.Frames(steps);
        Assert.Equal(expected, g.Hud.paintImage!.FillAmount, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void TheRefillRunsFiftyTimesARealSecondAtAnyTimeScale(float timeScale)
    {
        using var g = FingerGame.Launch();
        g.PressPlay();
        g.Hud.paintIncreaseValue = 0.01f;
        GameSpeed.Set(g.Scene.Time, timeScale);
        // Let the step left over from full speed run out first.
        g.Seconds(0.1f);
        // Emptied after the settling time so that what was refilled during it is not counted.
        g.Hud.paintMeter.Value = 0f;
        g.Seconds(0.5f);
        // Half a real second is 25 steps of 0.01, so 0.25, give or take one step. Steps counted in
        // game time would give about 0.05 at a time scale of 0.2.
        Assert.InRange(g.Hud.paintImage!.FillAmount, 0.24f, 0.26f);
    }

    [Fact]
    public void OutsideARunTheMeterIsHeldFull()
    {
        // Play is not pressed, so no run is on, and neither the low value nor the held finger may
        // show on the bar.
        using var g = FingerGame.Launch();
        g.Hud.paintMeter.Value = 0.3f;
        g.Input.PressPointer(new Vector2(100, 100));
        g.Frames(3);
        Assert.Equal(1f, g.Hud.paintImage!.FillAmount);
    }

    [Fact]
    public void TwoHitsATenthOfASecondApartGiveOneFlash()
    {
        using var g = FingerGame.Launch();
        var owner = g.Player.umbrellaDisplay!;
        var flash = g.Hud.effectImage!;
        var shown = new List<bool>();
        owner.StartRoutine(g.Hud.HitEffect());
        double start = g.Scene.Time.TimeAsDouble;
        bool second = false;
        int starts = 0;
        for (int i = 0; i < 60; i++)
        {
            // The second hit comes at 0.1 s, while the first flash of 0.4 s is still up.
            if (!second && g.Scene.Time.TimeAsDouble - start >= 0.1) { owner.StartRoutine(g.Hud.HitEffect()); second = true; }
            // Counts changes from off to on, so a flash that blinked off and came back would count
            // as two.
            if (flash.ActiveSelf && (shown.Count == 0 || !shown[^1])) starts++;
            shown.Add(flash.ActiveSelf);
            g.Frame();
        }
        Assert.Equal(1, starts);
        // A second hit that prolonged the flash would keep it up until 0.5 s, about 30 frames,
        // which is outside the range.
        int onFrames = shown.Count(s => s);
        // 0.4 s at 60 frames a second.
        Assert.InRange(onFrames, 23, 26);
        Assert.False(flash.ActiveSelf);
    }

    // The flash lasts 0.4 game seconds and goes off on the frame they are up, at either frame rate and in slow motion.
    [Theory]
    [InlineData(50, 1f, 20)]
    [InlineData(50, 0.2f, 100)]
    [InlineData(60, 1f, 24)]
    [InlineData(60, 0.2f, 120)]
    public void TheHitFlashGoesOffOnTheFrameItIsDue(int framesPerSecond, float timeScale, int dueFrame)
    {
        // The due frame is 0.4 × frames per second ÷ time scale: 0.4 × 50 ÷ 0.2 = 100.
        using var g = FingerGame.Launch();
        g.Host.FrameTime = 1f / framesPerSecond;
        GameSpeed.Set(g.Scene.Time, timeScale);
        g.Frames(3);
        var flash = g.Hud.effectImage!;
        g.Player.umbrellaDisplay!.StartRoutine(g.Hud.HitEffect());
        // StartRoutine runs the routine up to its first wait at once, so the flash is up before
        // any frame passes.
        Assert.True(flash.ActiveSelf);
        int frames = 0;
        // The cap ends the loop with a failed count if the flash stays on, where the test would
        // otherwise hang.
        while (flash.ActiveSelf && frames < 1000) { g.Frame(); frames++; }
        Assert.Equal(dueFrame, frames);
        Assert.Equal(timeScale, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void AFlashWhoseOwnerVanishesStillEnds()
    {
        using var g = FingerGame.Launch();
        var owner = g.Scene.CreateObject("Short Lived").AddComponent<Marker>();
        owner.StartRoutine(g.Hud.HitEffect());
        g.Frame();
        // Destroying the owner stops the routine it runs, so the flash has to be ended by
        // something other than that routine.
        g.Scene.Destroy(owner.Object);
        g.Seconds(0.7f);
        Assert.False(g.Hud.effectImage!.ActiveSelf);
        owner = g.Scene.CreateObject("Next").AddComponent<Marker>();
        // A hit during a flash starts no new one, so a flash still taken for running would swallow
        // this hit.
        owner.StartRoutine(g.Hud.HitEffect());
        Assert.True(g.Hud.effectImage.ActiveSelf);
    }

    /// <summary>
    /// Adds nothing of its own; it gives a test an owner for a routine that can be destroyed
    /// without touching the hero.
    /// </summary>
    sealed class Marker : Behaviour { }

    [Fact]
    public void TheHudIsLaidOutOnAPortraitCanvasAndStaysOnScreenWhenResized()
    {
        using var g = FingerGame.Launch();
        g.PressPlay();
        var hud = g.Hud;
        Assert.False(hud.comboText!.Object.ActiveSelf);
        Assert.Equal(FillMethod.Horizontal, hud.paintImage!.Fill);
        Assert.False(hud.effectImage!.ActiveSelf);
        foreach (var size in new[] { new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(720, 1280), new Vector2(900, 1000) })
        {
            // The rectangles are read straight after the resize with no frame between, so the
            // layout must follow ScreenSize by itself.
            g.Scene.ScreenSize = size;
            var widgets = new[] { hud.levelText!.Object, hud.coinText!.Object, hud.coinImage!, hud.enemyCountText!.Object, hud.paintImage.Object };
            foreach (var w in widgets)
            {
                // Y grows upwards from the bottom edge: on a 540 × 960 screen the meter must end
                // below 192 and the counters start above 720.
                var (min, extent) = w.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(min.X >= 0 && min.Y >= 0 && min.X + extent.X <= size.X && min.Y + extent.Y <= size.Y, $"{w.Name} leaves a {size} screen");
                // The counters along the top; the paint meter along the bottom, behind the hero.
                if (w == hud.paintImage.Object) Assert.True(min.Y + extent.Y < size.Y * 0.2f, $"the paint meter is not at the bottom of a {size} screen");
                else Assert.True(min.Y > size.Y * 0.75f, $"{w.Name} is not in the top quarter of a {size} screen");
            }
            // Labels stay readable: at least 24 pixels high.
            float scale = hud.levelText.Object.GetComponentInParent<Canvas>()!.ScaleFactor;
            // FontSize is in canvas units; times the canvas scale it gives pixels on this screen.
            Assert.True(hud.levelText.FontSize * scale >= 24f);
            Assert.True(hud.enemyCountText.FontSize * scale >= 24f);
            // The top-bar pills do not overlap.
            var level = hud.levelText.Object.Parent!.GetComponent<RectTransform>()!.ScreenRect;
            var coins = hud.coinImage!.Parent!.GetComponent<RectTransform>()!.ScreenRect;
            var enemies = hud.enemyCountText.Object.Parent!.GetComponent<RectTransform>()!.ScreenRect;
            // The pills stand in the order enemies, level, coins from left to right, so checking
            // the two neighbouring pairs covers all three.
            Assert.True(level.min.X + level.size.X <= coins.min.X);
            Assert.True(enemies.min.X + enemies.size.X <= level.min.X);
        }
    }

    /// <summary>Nothing the HUD builds is see-through: its widgets' colours are rows that read each other, and a row
    /// read before the one it names is set gets a colour of all zeros.</summary>
    [Fact]
    public void EveryHudPictureAndLabelShowsItsColour()
    {
        using var scene = new Scene();
        HudBuilder.Build(scene, FingerGame.Shipped.Tuning, out var root, out _);
        // Hidden widgets are included, since a colour missing on a label that pops up later would
        // otherwise go unnoticed.
        var images = root.GetComponentsInChildren<Image>(includeInactive: true);
        var texts = root.GetComponentsInChildren<Text>(includeInactive: true);
        // Assert.All passes on an empty list, so the lists must be shown to hold something first.
        Assert.NotEmpty(images);
        Assert.NotEmpty(texts);
        Assert.All(images, i => Assert.True(i.Color.A > 0 && i.Accent.A > 0, $"{i.Object.Name} is see-through"));
        Assert.All(texts, t => Assert.True(t.Color.A > 0 && (!t.Outline || t.OutlineColor.A > 0), $"{t.Object.Name}'s text is see-through"));
    }

    /// <summary>Every panel a text stands on (the pills, the cards, the buttons) is opaque, so the arena under it never
    /// shows through what it says. The paint meter is a gauge: its dim track is what its fill runs over.</summary>
    [Fact]
    public void EveryPanelUnderATextIsOpaque()
    {
        using var game = HeadlessGame.Start(null);
        game.Frames(3);
        // The panel is the image on the text's parent or, failing that, on the text's own object.
        // Several texts can share one panel, hence Distinct.
        var panels = game.Scene.FindAll<Text>(includeInactive: true)
            .Select(t => t.Object.Parent?.GetComponent<Image>() ?? t.GetComponent<Image>())
            .Where(i => i != null && i.Sprite == SpriteId.RoundedPanel && i.Object.Name != "Paint Meter" && i.Object.GetComponentInParent<Canvas>() != null).Distinct().ToList();
        // Shows that the filter still finds the cards, the hidden one included; a renamed sprite
        // would otherwise empty the list and let the check below pass.
        Assert.Contains(panels, i => i!.Object.Name == "Finish Card");
        Assert.Contains(panels, i => i!.Object.Name == "Goal Card");
        Assert.All(panels, i => Assert.True(i!.Color.A == 255, $"{i.Object.Name} lets the arena show through ({i.Color})"));
    }
}
