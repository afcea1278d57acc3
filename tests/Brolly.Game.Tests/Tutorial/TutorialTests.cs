/*
 * Two parts of the tutorial are tested here, each with its own scene builder. TutorialScene makes
 * a TutorialManager over a row of hidden panels, and its tests call the open and complete actions
 * directly, without running a frame, then read the panels and the saved step. HandScene makes a
 * TapTutorail with two hand images, and its tests drive it through a HeadlessHost, one pointer
 * state per frame. In both, the objects are wired inside scene.Building() before the component
 * under test is used.
 */
using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.UI;
using Brolly.Game.Tutorial;

namespace Brolly.Game.Tests;

[Collection("game")]
public class TutorialTests
{
    /// <summary>
    /// The panels are children of one Steps object, created in order and hidden, so an active panel
    /// in a test was shown by the manager. The number of children is what TotalSteps reports.
    /// </summary>
    static (Scene scene, TutorialManager manager, SceneObject[] panels) TutorialScene(int savedStep, int panelCount = 3)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        // Zero is not written, so that case runs with no saved key at all, as on a fresh install.
        if (savedStep != 0) scene.Settings.SetInt(TutorialManager.StepKey, savedStep);
        var steps = scene.CreateObject("Steps");
        var panels = new SceneObject[panelCount];
        for (int i = 0; i < panelCount; i++)
        {
            panels[i] = scene.CreateObject($"Step{i}", steps.Transform);
            panels[i].SetActive(false);
        }
        TutorialManager manager;
        using (scene.Building())
        {
            manager = scene.CreateObject("Tutorial").AddComponent<TutorialManager>();
            manager.tutorialSteps = steps;
        }
        return (scene, manager, panels);
    }

    static bool[] Shown(SceneObject[] panels) => Array.ConvertAll(panels, p => p.ActiveSelf);

    [Fact]
    public void FreshInstallShowsTheFirstPanel()
    {
        var (_, manager, panels) = TutorialScene(0);
        manager.OpenTutorialAction();
        Assert.Equal(new[] { true, false, false }, Shown(panels));
        Assert.Equal(3, manager.TotalSteps);
    }

    [Fact]
    public void TwoCompletionsAreSavedAndTheThirdPanelShowsBesideTheFirst()
    {
        // Completing only raises and saves the step, from 0 to 2. Opening then shows panel 2
        // without hiding panel 0, so a caller that wants one panel at a time has to hide the
        // earlier one itself.
        var (scene, manager, panels) = TutorialScene(0);
        manager.OpenTutorialAction();
        manager.ComplateTutorialAction();
        manager.ComplateTutorialAction();
        Assert.Equal(2, scene.Settings.GetInt(TutorialManager.StepKey));
        Assert.Equal(new[] { true, false, false }, Shown(panels)); // completing shows and hides nothing
        manager.OpenTutorialAction();
        Assert.Equal(new[] { true, false, true }, Shown(panels));
    }

    /// <summary>
    /// A saved 1 picks the second panel. A saved 3 equals the panel count, so there is no panel
    /// left to show.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(3, new[] { false, false, false })]
    public void TheSavedStepPicksThePanel(int saved, bool[] expected)
    {
        var (_, manager, panels) = TutorialScene(saved);
        Assert.Equal(saved, manager.CurrentStep);
        manager.OpenTutorialAction();
        Assert.Equal(expected, Shown(panels));
    }

    /// <summary>Play saves 0 up to the step count (done); any other saved step is mended, saved back and logged.</summary>
    [Theory]
    [InlineData(-9, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(4, 3)]
    [InlineData(99999, 3)]
    [InlineData(int.MaxValue, 3)]
    public void ASavedStepOutsideTheTutorialIsMendedAndLogged(int saved, int mended)
    {
        // The manager has already loaded the step when the scene is returned, so the mended value
        // is checked before any action is called.
        var (scene, manager, panels) = TutorialScene(saved);
        Assert.Equal(mended, manager.CurrentStep);
        Assert.Equal(mended, scene.Settings.GetInt(TutorialManager.StepKey));
        // Single also proves that the mending is logged once, not again when the step is read.
        var warning = Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"saved tutorial step {saved} is outside 0 to 3", warning.Message, StringComparison.Ordinal);
        manager.OpenTutorialAction();
        // A step mended to 0 shows the first panel; one mended to 3 counts as done and shows none.
        Assert.Equal(new[] { mended == 0, false, false }, Shown(panels));
    }

    sealed class Hands
    {
        public required Scene Scene;
        public required TapTutorail Tap;
        public required RectTransform Click, Basic, Origin;
    }

    /// <summary>
    /// The resting hand starts visible and the click hand hidden, so a press has to swap them. The
    /// offset of 100 is the furthest a hand may move from its start.
    /// </summary>
    static Hands HandScene(bool alwaysFollow, bool resetMouse)
    {
        var scene = new Scene(new SceneOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        scene.CatchBehaviourErrors = false;
        var canvas = scene.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        var root = scene.CreateObject("TapHint", canvas.Transform);
        root.AddComponent<RectTransform>().Anchor(new(0.5f, 0.3f), Vector2.Zero, new(200, 200));
        RectTransform Child(string name)
        {
            var o = scene.CreateObject(name, root.Transform);
            return o.AddComponent<RectTransform>();
        }
        var origin = Child("Origin");
        var click = Child("ClickHand");
        var basic = Child("BasicHand");
        click.Object.SetActive(false);
        TapTutorail tap;
        using (scene.Building())
        {
            tap = root.AddComponent<TapTutorail>();
            tap.clickHandImage = click.Object;
            tap.basicHandImage = basic.Object;
            tap.origin = origin.Object;
            tap.alwaysFollow = alwaysFollow;
            tap.resetMouse = resetMouse;
            tap.offset = 100;
        }
        return new Hands { Scene = scene, Tap = tap, Click = click, Basic = basic, Origin = origin };
    }

    /// <summary>
    /// A drag of 60 is within the offset and is kept as it is, while 300 and -250 are cut to 100
    /// and -100. Both hands are moved, even the hidden one, so whichever is shown next is already
    /// in place.
    /// </summary>
    [Theory]
    [InlineData(300f, 100f)]
    [InlineData(60f, 60f)]
    [InlineData(-250f, -100f)]
    public void HandsFollowTheDragClampedToTheOffset(float dragX, float expectedX)
    {
        var h = HandScene(alwaysFollow: false, resetMouse: true);
        var host = new HeadlessHost(h.Scene);
        var start = new Vector2(500, 600);
        host.Run(1, (_, input) => input.PressPointer(start));
        Assert.True(h.Click.Object.ActiveSelf);
        Assert.False(h.Basic.Object.ActiveSelf);
        host.Run(1, (_, input) => input.MovePointer(start + new Vector2(dragX, 0)));
        Assert.Equal(new Vector2(expectedX, 0), h.Click.AnchoredPosition);
        Assert.Equal(new Vector2(expectedX, 0), h.Basic.AnchoredPosition);
    }

    [Fact]
    public void ADiagonalDragKeepsItsDirection()
    {
        var h = HandScene(alwaysFollow: false, resetMouse: true);
        var host = new HeadlessHost(h.Scene);
        host.Run(1, (_, input) => input.PressPointer(new Vector2(100, 100)));
        // The drag is (300, 400), 500 long, and is scaled to a length of 100, giving (60, 80) and
        // a ratio of 0.75. Limiting each axis by itself would give (100, 100) and turn the
        // direction.
        host.Run(1, (_, input) => input.MovePointer(new Vector2(400, 500)));
        var d = h.Click.AnchoredPosition;
        Assert.Equal(100f, d.Length(), 3);
        Assert.Equal(0.75f, d.X / d.Y, 3);
    }

    [Fact]
    public void ReleaseWithResetShowsTheRestingHandAtTheOrigin()
    {
        var h = HandScene(alwaysFollow: false, resetMouse: true);
        var host = new HeadlessHost(h.Scene);
        host.Run(1, (_, input) => input.PressPointer(new Vector2(500, 600)));
        // The hands are first moved 60 away, so that finding the resting hand at the origin proves
        // it was put back.
        host.Run(1, (_, input) => input.MovePointer(new Vector2(560, 600)));
        host.Run(1, (_, input) => input.ReleasePointer());
        Assert.True(h.Basic.Object.ActiveSelf);
        Assert.False(h.Click.Object.ActiveSelf);
        Assert.Equal(h.Origin.Position.X, h.Basic.Position.X, 3);
        Assert.Equal(h.Origin.Position.Y, h.Basic.Position.Y, 3);
    }

    [Fact]
    public void ReleaseWithAlwaysFollowLeavesTheHandsWhereTheDragLeftThem()
    {
        // Both switches are on, which shows that alwaysFollow wins over resetMouse.
        var h = HandScene(alwaysFollow: true, resetMouse: true);
        var host = new HeadlessHost(h.Scene);
        host.Run(1, (_, input) => input.PressPointer(new Vector2(500, 600)));
        host.Run(1, (_, input) => input.MovePointer(new Vector2(560, 600)));
        host.Run(1, (_, input) => input.ReleasePointer());
        // A few more frames without a press show that the hand does not drift back later.
        host.Run(3);
        Assert.True(h.Basic.Object.ActiveSelf);
        Assert.Equal(new Vector2(60, 0), h.Basic.AnchoredPosition);
    }
}
