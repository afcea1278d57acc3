/*
 * Plays one round trip from the main menu to the runner scene and back, in a game started by
 * ExtrasGame. The versus canvas is opened first so that there is a kept object to follow across
 * both scene changes. In the runner the test steers, jumps and finishes a lap, and each stage
 * starts from the state the last one left, so their order matters. After the return it expects new
 * managers, the same level and the same versus canvas.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class RunnerSceneTests
{
    [Fact]
    public void TheRunnerSceneIsReachedFromTheMenuSteersAndActsAndLeadsBack()
    {
        var g = ExtrasGame.Launch();
        g.Tap("VersusButton"); // opened once: the versus canvas is now kept across scene changes
        g.Tap("VersusBack");
        var versus = g.Find("VersusCanvas");
        // Read before the switch, to compare with the level held by the manager that exists after
        // the return.
        var level = g.Refs.Levels.level;

        g.Tap("RunnerButton");
        g.Host.Run(2);
        Assert.True(SceneSwitch.instance!.InRunner);
        Assert.False(g.Refs.Game.Object.Exists() && !g.Refs.Game.Object.IsDestroyScheduled);
        Assert.False(versus.IsDestroyed);
        var runner = g.Find("Runner");
        var follower = runner.GetComponent<SplineFollower>()!;
        var system = runner.GetComponent<AnimationSystem>()!;
        var animator = runner.GetComponent<Animator>()!;

        g.Host.RunSeconds(0.5f);
        Assert.True(follower.Progress > 0);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.True(system.canDoAction);

        // A 200-pixel drag to the right steers 2 units over.
        var from = new Vector2(200, 480);
        g.Host.Run(1, (_, input) => input.PressPointer(from));
        for (int i = 1; i <= 4; i++) g.Host.Run(1, (_, input) => input.MovePointer(from + new Vector2(50 * i, 0)));
        // The drag ends before the key is pressed, so the jump is tested with no pointer held
        // down.
        g.Host.Run(1, (_, input) => input.ReleasePointer());
        Assert.Equal(2f, follower.Offset.X, 3);

        g.Key(Key.Up);
        g.Host.Run(1);
        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.False(system.canDoAction); // no actions mid-jump
        g.Host.RunSeconds(1f);
        Assert.Equal("Run", animator.CurrentStateName);

        // Past z = 50 the runner starts the track again.
        Assert.True(g.RunUntil(() => runner.GetComponent<RunnerLap>()!.laps == 2, 15f));
        Assert.True(runner.Transform.Position.Z < 10f);

        g.Tap("RunnerBack");
        g.Host.Run(2);
        Assert.False(SceneSwitch.instance!.InRunner);
        Assert.True(runner.IsDestroyed);
        Assert.True(GameManager.instance!.Object.Exists());
        Assert.True(CanvasManager.instance!.mainMenuRect!.ActiveInHierarchy);
        Assert.Equal(level, LevelManager.instance!.level);
        Assert.Same(versus, VersusMode.instance!.Object);
        // A rebuilt menu could bring a second versus canvas beside the kept one, so the roots are
        // counted as well as the identity checked.
        Assert.Single(g.Scene.Roots, r => r.Name == "VersusCanvas" && !r.IsDestroyScheduled);
        g.Host.RunSeconds(0.5f);
        Assert.NotNull(LevelManager.instance!.player);
    }
}
