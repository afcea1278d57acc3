/*
 * The tests set the fields that a real run would change, advance the host a frame and read which
 * tutorial panels are active. GuideScene builds the scene and returns its parts in a Guide, and
 * Shown turns the panels into an array to compare. Progress goes from the first panel to the third
 * and is saved in the scene's settings under TutorialManager.StepKey, so a test can also start
 * from a saved step. Nothing shows until isGameRunning is set.
 */
using Brolly.Engine.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Player;
using Brolly.Game.Tutorial;

namespace Brolly.Game.Tests;

/// <summary>The tutorial's panels on the HUD, driven by what the hero does, seen in a scene with the extras built over
/// a bare HUD and stand-ins for the level and the run.</summary>
[Collection("game")]
public class TutorialGuideTests
{
    sealed class Guide
    {
        public required Scene Scene;
        public required HeadlessHost Host;
        public required GameManager Game;
        public required LevelManager Levels;
        public required PlayerDisplay Player;
        public required TutorialManager Tutorial;
        public required SceneObject Hint;
    }

    /// <summary>
    /// A savedStep of 0 leaves the key unwritten, as on a first start. Any other value is stored
    /// before the tutorial is built, so that it is there to be read.
    /// </summary>
    static Guide GuideScene(bool tutorialLevel, int savedStep = 0)
    {
        var scene = new Scene();
        if (savedStep != 0) scene.Settings.SetInt(TutorialManager.StepKey, savedStep);
        GameManager game;
        LevelManager levels;
        PlayerDisplay player;
        TutorialManager tutorial;
        using (scene.Building())
        {
            game = scene.CreateObject("Game").AddComponent<GameManager>();
            levels = scene.CreateObject("Levels").AddComponent<LevelManager>();
            // The level manager and the hero's display are disabled, so they only hold the fields
            // that the tests set by hand.
            levels.Enabled = false;
            var hud = scene.CreateObject("Hud");
            hud.AddComponent<Canvas>();
            var menu = scene.CreateObject("MainMenu", hud.Transform);
            menu.AddComponent<RectTransform>().Stretch();
            var camObj = scene.CreateObject("Camera", new System.Numerics.Vector3(0, 11, -9));
            var cam = camObj.AddComponent<Camera>();
            cam.IsMain = true;
            camObj.Transform.LookAt(System.Numerics.Vector3.Zero);
            var hero = scene.CreateObject("Hero");
            player = hero.AddComponent<PlayerDisplay>();
            player.Enabled = false;
            tutorial = TutorialBuilder.Build(scene, scene.CreateObject("Features"), hud, game, levels);
        }
        // The static instances are replaced for each scene, so nothing left by an earlier test is
        // used.
        GameManager.instance = game;
        LevelManager.instance = levels;
        levels.player = player.Object;
        levels.isTutorialLevel = tutorialLevel;
        return new Guide
        {
            Scene = scene,
            Host = new HeadlessHost(scene),
            Game = game,
            Levels = levels,
            Player = player,
            Tutorial = tutorial,
            Hint = scene.Find("TapHint")!,
        };
    }

    /// <summary>
    /// ActiveSelf is a panel's own switch, whatever its parents' state; the array follows the order
    /// of StepPanels.
    /// </summary>
    static bool[] Shown(Guide g) => g.Tutorial.StepPanels.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void ThePanelsFollowThePressThePaintAndTheRelease()
    {
        var g = GuideScene(tutorialLevel: true);
        g.Host.Run(2);
        Assert.Equal(new[] { false, false, false }, Shown(g)); // no run yet: the menu is up
        g.Game.isGameRunning = true;
        g.Host.Run(1);
        Assert.Equal(new[] { true, false, false }, Shown(g));
        Assert.True(g.Hint.ActiveSelf);

        // Each change below stands for one act of the hero: a target for the press, a mark in
        // positionsList for the paint, throwed for the release. A frame must run after each before
        // the panels follow.
        g.Player.target = g.Scene.CreateObject("Target");
        g.Host.Run(1);
        Assert.Equal(new[] { false, true, false }, Shown(g));
        // The saved number is the index of the panel now showing, so a restart would resume on it.
        Assert.Equal(1, g.Scene.Settings.GetInt(TutorialManager.StepKey));

        g.Player.positionsList.Add(g.Scene.CreateObject("Mark"));
        g.Host.Run(1);
        Assert.Equal(new[] { false, false, true }, Shown(g));

        g.Player.throwed = true;
        g.Host.Run(1);
        Assert.Equal(new[] { false, false, false }, Shown(g));
        // With three panels, 3 is one past the last index and means done, which also takes the
        // hint away.
        Assert.Equal(3, g.Scene.Settings.GetInt(TutorialManager.StepKey));
        Assert.False(g.Hint.ActiveSelf);
    }

    /// <summary>
    /// The first case has no saved progress but is on another level; the second is on the tutorial
    /// level with all three steps done.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void NothingShowsOffTheTutorialLevelOrOnceItIsDone(bool tutorialLevel, int saved)
    {
        var g = GuideScene(tutorialLevel, saved);
        g.Game.isGameRunning = true;
        g.Host.Run(3);
        Assert.Equal(new[] { false, false, false }, Shown(g));
        Assert.False(g.Hint.ActiveSelf);
    }

    [Fact]
    public void ASavedStepResumesWhereThePlayerLeftOff()
    {
        // The hero has neither a target nor marks here, so the second panel can only come from the
        // saved step.
        var g = GuideScene(tutorialLevel: true, savedStep: 1);
        g.Game.isGameRunning = true;
        g.Host.Run(1);
        Assert.Equal(new[] { false, true, false }, Shown(g));
        g.Game.isGameRunning = false; // the run ends: the panel goes
        g.Host.Run(1);
        Assert.Equal(new[] { false, false, false }, Shown(g));
    }
}
