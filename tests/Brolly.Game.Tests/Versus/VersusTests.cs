/*
 * Drives the versus canvas through a headless host and checks its waiting label, countdown, winner
 * screen and lifetime across scene changes. VersusScene builds a fresh scene for a test, which
 * then starts a routine or opens a panel, runs frames and looks at the result. The dot cycles
 * depend on random draws, so PredictedCycles replays a seed's draws and FindSeed searches for a
 * seed whose draws fit a case. GameManager.instance and IoCanvasManager.instance are static and so
 * outlive a single scene.
 */
using Brolly.Engine.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Versus;

namespace Brolly.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another; in parallel they would overwrite each
/// other's static instances.
/// </summary>
[Collection("game")]
public class VersusTests
{
    sealed class Versus
    {
        public required Scene Scene;
        public required HeadlessHost Host;
        public required IoCanvasManager Manager;
        public required GameManager Game;
        public required Text WaitText;
    }

    static Versus VersusScene(ulong seed = 1)
    {
        var scene = new Scene(new SceneOptions { Seed = seed });
        scene.CatchBehaviourErrors = false;
        var game = scene.CreateObject("Game").AddComponent<GameManager>();
        // The static may still point at another scene's manager, so it is set to this one whatever
        // it held.
        if (GameManager.instance != game) GameManager.instance = game;
        IoCanvasManager manager;
        Text wait;
        using (scene.Building())
        {
            var root = scene.CreateObject("VersusCanvas");
            root.AddComponent<Canvas>();
            manager = root.AddComponent<IoCanvasManager>();
            manager.game = game;
            SceneObject Panel(string name, bool active)
            {
                var p = scene.CreateObject(name, root.Transform);
                p.AddComponent<RectTransform>();
                p.SetActive(active);
                return p;
            }
            // The panels start in the state opposite to what the tests expect later: Start, Finish
            // and Next hidden, InGame and Retry shown. A call that changed nothing would therefore
            // fail the checks.
            manager.startRect = Panel("Start", false);
            manager.inGameRect = Panel("InGame", true);
            manager.finishRect = Panel("Finish", false);
            manager.finishRect.AddComponent<CanvasGroup>().Alpha = 0f;
            manager.nextLevelButton = Panel("Next", false);
            manager.retryLevelButton = Panel("Retry", true);
            manager.finishInfoText = Panel("Info", true).AddComponent<Text>();
            manager.winnerName = Panel("Name", true).AddComponent<Text>();
            manager.winnerPlayerFlag = Panel("Flag", true).AddComponent<Image>();
            var w = Panel("Wait", false);
            wait = w.AddComponent<Text>();
            manager.waitText = wait;
        }
        return new Versus { Scene = scene, Host = new HeadlessHost(scene), Manager = manager, Game = game, WaitText = wait };
    }

    /// <summary>The texts the waiting label takes, each with the game time it first showed.</summary>
    static List<(string text, float time, int pulses)> RunWaiting(Versus v, int frames = 900)
    {
        var seen = new List<(string, float, int)>();
        string last = v.WaitText.Value;
        v.Manager.StartRoutine(v.Manager.WaitingForOppenent());
        void Look()
        {
            if (v.WaitText.Value != last) { last = v.WaitText.Value; seen.Add((last, v.Scene.Time.Time, v.Scene.Haptics.HeavyImpactCount)); }
        }
        // StartRoutine already runs the routine up to its first wait, so a text set there is
        // caught before any frame passes.
        Look();
        // Looks once after each frame and stops when the routine ends; the frame limit keeps a
        // routine that never ends from hanging the test.
        for (int i = 0; i < frames && v.Manager.IsRoutineRunning("WaitingForOppenent"); i++) { v.Host.Run(1); Look(); }
        return seen;
    }

    /// <summary>How many dot cycles the draws of this seed allow: cycle i runs while i is below a fresh draw of 1..4.</summary>
    static int PredictedCycles(ulong seed)
    {
        var rng = new Rng(seed);
        // The upper bound is exclusive and each check takes a new draw. With draws 3, 1: 0 < 3
        // makes i 1, then 1 < 1 fails, giving 1 cycle. The result is at least 1, as 0 is below any
        // draw, and at most 4.
        int i = 0;
        while (i < rng.Range(1, 5)) i++;
        return i;
    }

    /// <summary>
    /// Returns the lowest seed whose first four draws fit. Four are enough, because a fifth check
    /// would compare 4 with a draw of at most 4 and fail. The search has no limit, so a condition
    /// no seed can meet would not return.
    /// </summary>
    static ulong FindSeed(Func<int[], bool> drawsMatch)
    {
        for (ulong seed = 1; ; seed++)
        {
            var rng = new Rng(seed);
            var draws = new int[4];
            for (int k = 0; k < 4; k++) draws[k] = rng.Range(1, 5);
            if (drawsMatch(draws)) return seed;
        }
    }

    public static TheoryData<string, ulong, int> Seeds => new()
    {
        { "every draw is 4", FindSeed(d => d[0] == 4 && d[1] == 4 && d[2] == 4 && d[3] == 4), 4 },
        { "the second draw is 1", FindSeed(d => d[0] >= 1 && d[1] == 1), 1 },
        { "seed 7", 7, PredictedCycles(7) },
        { "seed 12", 12, PredictedCycles(12) },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheDotsCycleAsOftenAsTheDrawsAllowThenTheCountdownRuns(string why, ulong seed, int cycles)
    {
        // The label only names the row in the test results.
        _ = why;
        var v = VersusScene(seed);
        v.Host.Run(1);
        var seen = RunWaiting(v);
        var texts = seen.Select(s => s.text).ToList();
        var expected = new List<string>();
        for (int c = 0; c < cycles; c++)
            expected.AddRange(new[] { "Waiting For Oppenent.", "Waiting For Oppenent..", "Waiting For Oppenent..." });
        expected.AddRange(new[] { "3", "2", "1", "GO !" });
        Assert.Equal(expected, texts);
    }

    [Fact]
    public void TheCountdownPulsesFourTimesOnTimeAndTheTextHidesHalfASecondAfterGo()
    {
        // A second draw of 1 ends the dots after one cycle, so the countdown comes early in the
        // 600 frames.
        var v = VersusScene(FindSeed(d => d[1] == 1));
        v.Host.Run(1);
        bool raisedDuring = false;
        v.Manager.StartRoutine(v.Manager.WaitingForOppenent());
        Assert.True(v.Game.waitIOPlayer);
        Assert.True(v.WaitText.Object.ActiveSelf);
        var seen = new List<(string text, double time, int pulses)>();
        string last = "";
        // -1 marks a moment not seen yet, which is why the checks below ask for >= 0.
        double goTime = -1, hiddenTime = -1;
        for (int i = 0; i < 600 && hiddenTime < 0; i++)
        {
            v.Host.Run(1);
            if (v.WaitText.Value != last)
            {
                last = v.WaitText.Value;
                seen.Add((last, v.Scene.Time.TimeAsDouble, v.Scene.Haptics.HeavyImpactCount));
                if (last == "GO !") goTime = v.Scene.Time.TimeAsDouble;
            }
            if (last == "2") raisedDuring |= v.Game.waitIOPlayer;
            if (goTime >= 0 && !v.WaitText.Object.ActiveSelf) hiddenTime = v.Scene.Time.TimeAsDouble;
        }
        // Drops the dot texts. The pulse counts 1 to 4 then show that no pulse came during the
        // dots and one came with each countdown text.
        var countdown = seen.SkipWhile(s => s.text.StartsWith("Waiting")).ToList();
        Assert.Equal(new[] { "3", "2", "1", "GO !" }, countdown.Select(s => s.text));
        Assert.Equal(new[] { 1, 2, 3, 4 }, countdown.Select(s => s.pulses));
        double t0 = countdown[0].time;
        double[] offsets = countdown.Select(s => s.time - t0).ToArray();
        double frame = HeadlessHost.DefaultFrameTime;
        // The waits are 0.5, 0.5 and 1 s. Each can end up to a frame late and the next starts from
        // there, so the slack grows from one frame to three; 1e-6 absorbs rounding.
        Assert.InRange(offsets[1], 0.5 - 1e-6, 0.5 + frame + 1e-6);
        Assert.InRange(offsets[2], 1.0 - 1e-6, 1.0 + 2 * frame + 1e-6);
        Assert.InRange(offsets[3], 2.0 - 1e-6, 2.0 + 3 * frame + 1e-6);
        Assert.True(raisedDuring);
        Assert.False(v.Game.waitIOPlayer);
        Assert.InRange(hiddenTime - goTime, 0.5 - 1e-6, 0.5 + 2 * frame);
        Assert.Equal(4, v.Scene.Haptics.HeavyImpactCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWinnerScreenIsTheSameWhateverTheOutcome(bool isSuccess)
    {
        var v = VersusScene();
        v.Host.Run(1);
        var flag = v.Scene.CreateObject("PickedFlag").AddComponent<Image>();
        flag.Sprite = Sprites.Flag;
        flag.Color = new Rgba(0, 85, 164);
        v.Manager.OpenFinishRect(isSuccess, "Maple", flag);
        var m = v.Manager;
        Assert.Equal("Winner", m.finishInfoText!.Value);
        Assert.Equal("Maple", m.winnerName!.Value);
        Assert.Equal(Sprites.Flag, m.winnerPlayerFlag!.Sprite);
        Assert.Equal(flag.Color, m.winnerPlayerFlag.Color);
        Assert.True(m.nextLevelButton!.ActiveSelf);
        Assert.False(m.retryLevelButton!.ActiveSelf);
        Assert.False(m.inGameRect!.ActiveSelf);
        Assert.True(m.finishRect!.ActiveSelf);
        var group = m.finishRect.GetComponent<CanvasGroup>()!;
        // After 1 s the fade must be under way, and after 2.05 s in all it must rest at exactly 1.
        v.Host.RunSeconds(1f);
        Assert.InRange(group.Alpha, 0.1f, 0.99f);
        v.Host.RunSeconds(1.05f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void TheStartPanelShowsOnceAndTheCanvasSurvivesASceneChange()
    {
        var v = VersusScene();
        Assert.False(v.Manager.startRect!.ActiveSelf);
        v.Host.Run(1);
        Assert.True(v.Manager.startRect.ActiveSelf);
        Assert.True(v.Manager.NickWrited);
        // An ordinary object for contrast: its destruction proves the unload took effect, so the
        // canvas survived by being kept.
        var level = v.Scene.CreateObject("Level");
        v.Scene.UnloadScene();
        v.Host.Run(1);
        Assert.True(level.IsDestroyed);
        Assert.False(v.Manager.Object.IsDestroyed);
        Assert.Same(v.Manager, IoCanvasManager.instance);
    }

    [Fact]
    public void ASecondVersusCanvasDestroysItselfButIsStillKept()
    {
        var v = VersusScene();
        v.Host.Run(1);
        var second = v.Scene.CreateObject("VersusCanvas2");
        second.AddComponent<IoCanvasManager>();
        // Checked before a frame runs, so the mark must be set while the component is added; the
        // destruction is checked only after the next frame.
        Assert.True(second.KeepAcrossSceneChanges);
        v.Host.Run(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(v.Manager, IoCanvasManager.instance);
    }
}
