/*
 * Checks how a run is won or lost: knock-outs are counted, the last one sinks the gate, the hero
 * walks to the finish, and the finish volume completes the level. Most tests build an EnemyArena
 * from a small level description and use Hit to stand in for the umbrella, then run time forward
 * and look at the gate, labels and walk. The others use a FingerGame with the full scene, where
 * keys, the hero's death or an object in the finish volume end the run. In both, a run keeps its
 * first outcome until the next level build clears it.
 */
using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Player;
using Brolly.Game.Sound;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

[Collection("game")]
public class OutcomeTests
{
    /// <summary>
    /// Five enemies in a row across the arena at z 12. Their detection distance of 1 keeps them
    /// from noticing a hero who stays well away, so the tests decide when each is knocked out.
    /// </summary>
    const string Five = """
        { "x": -6, "z": 12, "detectDistance": 1 }, { "x": -3, "z": 12, "detectDistance": 1 }, { "x": 0, "z": 12, "detectDistance": 1 },
        { "x": 3, "z": 12, "detectDistance": 1 }, { "x": 6, "z": 12, "detectDistance": 1 }
        """;

    /// <summary>What the umbrella does when it touches an enemy.</summary>
    static void Hit(EnemyArena arena, EnemyDisplay e)
    {
        // The order matters: Levelcheck updates the counter from the enemies' state, so the enemy
        // must be down first. The counter is right as soon as this returns, without a frame.
        e.Dead(false);
        arena.Player.Levelcheck();
    }

    [Fact]
    public void TheCounterGoesFromNoneToAllAndOnlyThenTheGateSinksAndTheWalkFollows()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(Five, gateYPos: 3));
        var enemies = arena.Enemies;
        var gate = arena.Level.gate!;
        float gateY = gate.Transform.Position.Y;
        Assert.Equal("0/5", arena.Canvas.enemyCountText!.Value);
        for (int i = 0; i < 5; i++)
        {
            Assert.False(arena.Player.waitInput);
            Hit(arena, enemies[i]);
            Assert.Equal($"{i + 1}/5", arena.Canvas.enemyCountText!.Value);
            arena.Frames(2);
            // The gate is compared for exact equality after two frames, so even a slight start of
            // the sinking before the fifth knock-out fails.
            if (i < 4) Assert.Equal(gateY, gate.Transform.Position.Y);
        }
        Assert.True(arena.Player.waitInput);
        Assert.False(arena.Player.hitBox?.ActiveSelf ?? false);
        // The gate takes about four seconds to go down to -3. At 3.8 seconds it is still above
        // that and the walk has not begun; 0.3 seconds later both have happened.
        arena.Seconds(3.8f);
        Assert.True(gate.Transform.Position.Y > -3f);
        Assert.False(arena.Player.finished);
        Assert.True(arena.Player.waitInput);
        arena.Seconds(0.3f);
        Assert.Equal(-3f, gate.Transform.Position.Y, 3);
        Assert.True(arena.Player.finished);
        Assert.Same(arena.Level.finishPoint, arena.Player.finishPoint);
    }

    [Fact]
    public void TheComboLabelCountsFromTheSecondKnockOutAndGoesWithItsAnimationWhileTheCountLastsTenSecondsAfterTheLastResurfacing()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(Five));
        var enemies = arena.Enemies;
        var label = arena.Canvas.comboText!;
        var player = arena.Player;
        // Pop in, swell, hold, shrink away: then the label is gone, whatever the count.
        float shown = 0.5f + PlayerDisplay.ComboHoldSeconds + PlayerDisplay.ComboOutSeconds;
        Hit(arena, enemies[0]);
        arena.Seconds(1f);
        Assert.False(label.Object.ActiveSelf);
        Hit(arena, enemies[1]);
        arena.Seconds(0.3f);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("2X", label.Value);
        arena.Seconds(shown);
        Assert.False(label.Object.ActiveSelf);
        // The count outlives its label: the label ends with its animation, while the count stays
        // at 2 for the next knock-out to build on.
        Assert.Equal(2, player.comboCount);

        // Resurfacing opens the ten second window. The third knock-out comes six seconds into it,
        // so it still raises the count to 3.
        player.StartRoutine(player.GoOnGround(false));
        arena.Seconds(6f);
        Hit(arena, enemies[2]);
        arena.Seconds(0.3f);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("3X", label.Value);
        Assert.Equal(3, player.comboCount);
        player.StartRoutine(player.GoOnGround(false)); // the window restarts at this resurfacing
        // About 6.3 seconds of the first window had passed, so without a restart the count would
        // be gone 3.7 seconds from here. It still stands at 9.5 seconds and drops to zero by 10.1.
        arena.Seconds(9.5f);
        Assert.False(label.Object.ActiveSelf);
        Assert.Equal(3, player.comboCount);
        arena.Seconds(0.6f);
        Assert.Equal(0, player.comboCount);
        // After the reset this is a first knock-out again, so no label may appear.
        Hit(arena, enemies[3]);
        arena.Seconds(1f);
        Assert.False(label.Object.ActiveSelf);
    }

    /// <summary>The umbrella touching a knocked-out enemy frame after frame, or knock-outs in quick succession, start
    /// the combo label again while its shake and swell still run: showing it again makes nothing.</summary>
    [Fact]
    public void TheComboLabelShownAgainWhileItStillMovesAllocatesNothing()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(Five));
        var player = arena.Player;
        var label = arena.Canvas.comboText!;
        Hit(arena, arena.Enemies[0]);
        Hit(arena, arena.Enemies[1]);
        // Measures 40 repeats of Levelcheck with no new knock-out, each followed by the given
        // number of frames, so the label is restarted at different points of its animation.
        long Touches(int frames) => Allocation.Of(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                player.Levelcheck();
                arena.Frames(frames);
            }
        });
        // every frame, and every tenth of a second (a restart within the shake and within the swell)
        foreach (int frames in new[] { 1, 6, 20 })
        {
            // A run whose result is dropped, so that one-time costs such as compiling the methods
            // do not count in the measured runs.
            Touches(frames);
            Assert.Equal(0, Allocation.Fewest(3, () => Touches(frames)));
        }
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("2X", label.Value);
    }

    /// <summary>
    /// Runs with and without an open combo window, since the fifth knock-out has to end the label
    /// early in both cases: up at 0.5 seconds, gone by 1.3.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLastComboPopsAndIsGoneBeforeTheWalkToTheFinish(bool windowOpen)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(Five, gateYPos: 3));
        var player = arena.Player;
        var label = arena.Canvas.comboText!;
        // With the combo window just reopened by a resurfacing, its own ten seconds would keep the label up far
        // into the walk.
        if (windowOpen) player.StartRoutine(player.GoOnGround(false));
        foreach (var e in arena.Enemies) Hit(arena, e);
        arena.Seconds(0.5f);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("5X", label.Value);
        arena.Seconds(0.8f);
        Assert.False(label.Object.ActiveSelf);
        bool shownAgain = false;
        // RunUntil evaluates its condition before each frame, so the lambda also serves as a
        // watch: a label seen in even one frame until the walk begins sets shownAgain.
        Assert.True(arena.RunUntil(() =>
        {
            shownAgain |= label.Object.ActiveSelf;
            return player.finished;
        }, 6f));
        arena.Seconds(2f);
        Assert.False(shownAgain || label.Object.ActiveSelf, "the combo label is up during the walk");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWalkStopsWithinTwoPhysicsStepsOnceTheRunIsOver(bool completed)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": -6, "z": 12, "detectDistance": 1 }""", gateZ: 6, finishZ: 30));
        var player = arena.Player;
        // Sends the hero off directly, without knocking out the enemy or waiting for the gate, so
        // that the run can be ended in mid-walk.
        player.GoFinish(arena.Level.finishPoint!);
        arena.Seconds(1f);
        var agent = player.GetComponent<NavAgent>()!;
        Assert.True(agent.Enabled);
        Assert.Equal(arena.Level.finishPoint!.Transform.Position, agent.Destination);
        if (completed) arena.Game.LevelComplete(); else arena.Game.LevelFail();
        long step = arena.Scene.Time.PhysicsStepCount;
        // The walk counts as stopped when the agent's destination has been moved onto the hero's
        // own position. The step counter taken just before shows that this took one or two physics
        // steps.
        Assert.True(arena.RunUntil(() => Vector3.Distance(agent.Destination, player.Transform.Position) < 0.05f, 0.2f));
        Assert.InRange(arena.Scene.Time.PhysicsStepCount - step, 1, 2);
        var stop = player.Transform.Position;
        arena.Seconds(1f);
        // Allows a short coast, but a hero still heading for the finish would be much farther off
        // after a second.
        Assert.True(Vector3.Distance(stop, player.Transform.Position) < 0.3f);
    }

    [Fact]
    public void OnlyTheCharactersWalkEndsWithConfettiAndAnEnemyOnTheFinishCompletesNothing()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": -6, "z": 12, "detectDistance": 1 }""", gateZ: 6, finishZ: 10));
        var finish = arena.Level.finishPoint!.Transform.Position;
        var enemy = arena.Enemy(0);
        enemy.Transform.Position = finish;
        arena.Frames(10);
        Assert.True(arena.Game.isGameRunning);

        // Moves the enemy back out first, so that what happens next is due to the hero alone.
        enemy.Transform.Position = new Vector3(-6, 0, 16);
        arena.PlacePlayer(finish);
        arena.Frames(5);
        Assert.False(arena.Game.isGameRunning); // the finish volume itself completes the level
        Assert.False(arena.Level.confetti!.ActiveSelf); // but the character had not been sent there
    }

    [Fact]
    public void TheCharactersWalkEndsInTheFinishWithConfetti()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson("""{ "x": -6, "z": 12, "detectDistance": 1 }""", gateZ: 6, finishZ: 10));
        // The level has one enemy, so this single hit completes the count and sets off the gate
        // and the walk; the 20 second limit covers both.
        Hit(arena, arena.Enemy(0));
        Assert.True(arena.RunUntil(() => !arena.Game.isGameRunning, 20f));
        Assert.True(arena.Level.confetti!.ActiveSelf);
        Assert.Single(arena.Scene.Analytics.Events, e => e.Text == "Complate The Game");
        Assert.Equal("Congratulations", arena.Canvas.finishInfoText!.Value);
        Assert.Equal(new LevelOutcome(1, true), arena.Game.Outcome);
    }

    // However a run ends, the game says so once, with the level played and whether it was won; the reports and the
    // finish screen are already there when it does, and nothing later in the run (or before the next) says more.
    [Theory]
    [InlineData("the finish key", true)]
    [InlineData("the fail key", false)]
    [InlineData("the hero's death", false)]
    public void ARunEndsWithOneOutcomeForItsLevel(string how, bool won)
    {
        using var g = FingerGame.Launch(savedLevel: 3, developerKeys: true);
        var heard = new List<LevelOutcome>();
        bool finishUp = false;
        int reports = 0;
        // The handler copies the finish screen's state and the report count while the event is
        // being raised, which proves they were in place before listeners were told. Checking
        // afterwards could not show that order.
        g.Game.LevelEnded += o =>
        {
            heard.Add(o);
            finishUp = g.Hud.finishRect!.ActiveSelf;
            reports = g.Scene.Analytics.Events.Count(e => e.Client == "progression" && e.Kind != "start");
        };
        g.PressPlay();
        g.Frames(2);
        Assert.Null(g.Game.Outcome);
        if (how == "the finish key") g.Frames(1, (_, input) => input.TapKey(Key.C));
        else if (how == "the fail key") g.Frames(1, (_, input) => input.TapKey(Key.F));
        else g.Player.Dead();
        var outcome = new LevelOutcome(3, won);
        Assert.Equal(new[] { outcome }, heard);
        Assert.Equal(outcome, g.Game.Outcome);
        Assert.True(finishUp);
        Assert.Equal(1, reports);

        // Tries each way of ending the run again, by call, key and death, whatever ended it first.
        // The listener must hear nothing more and the stored outcome must stay the same.
        g.Game.LevelComplete();
        g.Game.LevelFail();
        g.Frames(1, (_, input) => input.TapKey(Key.C));
        g.Player.Dead();
        Assert.Single(heard);
        Assert.Equal(outcome, g.Game.Outcome);

        g.Seconds(1f);
        g.Click(won ? g.Hud.nextLevelButton : g.Hud.retryLevelButton);
        // Building the next level clears the outcome before play is pressed.
        Assert.Null(g.Game.Outcome);
        Assert.False(g.Game.isGameRunning);
        g.PressPlay();
        g.Frames(2);
        g.Frames(1, (_, input) => input.TapKey(Key.F));
        // A win led on to index 4, a loss retried index 3, and the second run is failed in both
        // cases. The listener is still attached after the rebuild and has now heard one outcome
        // per run.
        Assert.Equal(new LevelOutcome(won ? 4 : 3, false), heard[^1]);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void TheCharactersDeathIdlesEveryStandingEnemy()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(Five));
        var enemies = arena.Enemies;
        Hit(arena, enemies[0]);
        arena.PlacePlayer(new Vector3(0, 0, 11)); // past no one, but within reach of the middle one's chase
        // A distance of 50 puts the hero within reach of the whole row, so the four still standing
        // can start a chase in the next frame and have something to give up.
        foreach (var e in enemies) e.detectDistance = 50f;
        arena.Frames(1);
        arena.Player.Dead();
        Assert.False(arena.Game.isGameRunning);
        // Starts at 1 because the first enemy is already knocked out. A destination equal to the
        // enemy's own position means it has nowhere to go.
        for (int i = 1; i < 5; i++)
            Assert.Equal(enemies[i].Transform.Position, arena.Agent(enemies[i]).Destination);
    }

    static SceneObject FinishVolume(FingerGame g) =>
        g.Levels.currentLevel!.GetComponentsInChildren<FinishPlatform>(true)[0].Object;

    /// <summary>Something untagged that the finish volume can hear, dropped straight into it.</summary>
    static SceneObject Stranger(FingerGame g)
    {
        var o = g.Scene.CreateObject("Stranger", FinishVolume(g).Transform.Position);
        // The layer lets the finish volume notice the object although its tag is not the hero's.
        // The body is kinematic, so gravity and contacts do not move it out of the volume.
        o.Layer = Layers.Player;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    /// <summary>
    /// Something entering the volume counts while a run is on, and neither before it starts nor
    /// after it is lost. A lost run must keep its "Fail" and gain no completion report.
    /// </summary>
    [Theory]
    [InlineData("in a run", true)]
    [InlineData("before the play button", false)]
    [InlineData("after the hero was killed", false)]
    public void TheFinishVolumeCompletesARunningLevelWhateverEntersIt(string when, bool completes)
    {
        using var g = FingerGame.Launch(savedLevel: 1);
        if (when != "before the play button") g.PressPlay();
        if (when == "after the hero was killed") { g.Player.Dead(); g.Frame(); }
        Assert.Equal("Untagged", Stranger(g).Tag);
        g.Frames(3);
        var completed = g.Scene.Analytics.Events.Where(e => e.Text == "Complate The Game").ToList();
        Assert.Equal(completes ? 1 : 0, completed.Count);
        Assert.False(g.Game.isGameRunning);
        // Before play the label already reads "Congratulations" although nothing was won. What
        // tells that case apart is the hidden finish screen and the missing report.
        Assert.Equal(completes ? "Congratulations" : when == "after the hero was killed" ? "Fail" : "Congratulations",
            g.Hud.finishInfoText!.Value);
        Assert.Equal(when != "before the play button", g.Hud.finishRect!.ActiveSelf);
    }
}
