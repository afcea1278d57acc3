/*
 * Checks which triggers, blend values and flags the animation components set, first on
 * AnimatorDisplay alone and then on the runner's action gate. Character builds a scene without
 * running it, since the display's methods act at once; Runner adds a host and runs one frame,
 * because keys are read while frames run. For the runner, TriggerCleaner opens canDoAction when a
 * state is entered and closes it on exit, and AnimationSystem answers keys only while it is open.
 * Most runner tests call the cleaner by hand; the last lets the animator's own state changes do
 * it.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Game.Player;
using Brolly.Game.Runner;

namespace Brolly.Game.Tests;

[Collection("game")]
public class AnimationTests
{
    /// <summary>
    /// Paired by index with the array in SetFlags, so a new flag must go into both at the same
    /// place.
    /// </summary>
    static readonly string[] FlagNames = { "isIdle", "isWalk", "isRun", "isJump", "isAttack", "isSlide", "isDodge", "isBlock", "isFly" };

    /// <summary>
    /// Returns the names of all raised flags, so a test compares the whole set and also notices an
    /// old flag that wasn't cleared.
    /// </summary>
    static string[] SetFlags(AnimatorDisplay d)
    {
        var all = new[] { d.isIdle, d.isWalk, d.isRun, d.isJump, d.isAttack, d.isSlide, d.isDodge, d.isBlock, d.isFly };
        var set = new List<string>();
        for (int i = 0; i < all.Length; i++) if (all[i]) set.Add(FlagNames[i]);
        return set.ToArray();
    }

    static (Scene scene, AnimatorDisplay display, Animator animator) Character()
    {
        var scene = new Scene();
        // Lets an exception from a component reach the test instead of being caught by the scene.
        scene.CatchBehaviourErrors = false;
        var o = scene.CreateObject("Hero");
        var animator = o.AddComponent<Animator>();
        var display = o.AddComponent<AnimatorDisplay>();
        return (scene, display, animator);
    }

    /// <summary>
    /// The speed picks the flag: 0 is idle, -1 and 1.5 walk, 2 run. 2.5 matches no flag, yet it
    /// still clears the previous one, fires Run and writes yDir.
    /// </summary>
    [Theory]
    [InlineData(0f, "isIdle")]
    [InlineData(-1f, "isWalk")]
    [InlineData(1.5f, "isWalk")]
    [InlineData(2f, "isRun")]
    [InlineData(2.5f, null)]
    public void ForwardMovementRecordsTheStateAndFiresRunEveryTime(float speed, string? flag)
    {
        var (_, display, animator) = Character();
        display.StartFly(1f); // a previous state is cleared
        display.ForwardMovement(speed);
        Assert.Equal(flag == null ? Array.Empty<string>() : new[] { flag }, SetFlags(display));
        Assert.True(animator.IsTriggerSet("Run"));
        Assert.Equal(speed, animator.GetFloat("yDir"));
    }

    /// <summary>
    /// The first entry is both the trigger's name and the stem of its blend parameter, so "Slide"
    /// is checked as Slide and SlideFloat. The operations are delegates, which attribute arguments
    /// can't hold, hence a property.
    /// </summary>
    public static TheoryData<string, Action<AnimatorDisplay, float>, string> Operations => new()
    {
        { "Jump", (d, v) => d.StartJump(v), "isJump" },
        { "Attack", (d, v) => d.StartAttack(v), "isAttack" },
        { "Slide", (d, v) => d.StartSlide(v), "isSlide" },
        { "Dodge", (d, v) => d.StartDodge(v), "isDodge" },
        { "Block", (d, v) => d.StartBlock(v), "isBlock" },
        { "Fly", (d, v) => d.StartFly(v), "isFly" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachStateOperationSetsItsTriggerBlendAndOnlyItsFlag(string state, Action<AnimatorDisplay, float> op, string flag)
    {
        var (_, display, animator) = Character();
        // Raises isIdle first, so the check below also proves that the operation clears it.
        display.ForwardMovement(0);
        op(display, 0.3f);
        Assert.Equal(new[] { flag }, SetFlags(display));
        Assert.True(animator.IsTriggerSet(state));
        Assert.Equal(0.3f, animator.GetFloat(state + "Float"));
    }

    [Fact]
    public void StartStateDrivesTheSameParametersAsStartJumpButRecordsNoFlag()
    {
        var (_, byName, a1) = Character();
        var (_, direct, a2) = Character();
        // Raises isAttack first: the empty set at the end then means that StartState cleared the
        // flag, not that none was ever set.
        byName.StartAttack(1f);
        byName.StartState("Jump", 0.3f);
        direct.StartJump(0.3f);
        Assert.True(a1.IsTriggerSet("Jump"));
        Assert.True(a2.IsTriggerSet("Jump"));
        Assert.Equal(0.3f, a1.GetFloat("JumpFloat"));
        Assert.Equal(0.3f, a2.GetFloat("JumpFloat"));
        Assert.Empty(SetFlags(byName));
        Assert.Equal(new[] { "isJump" }, SetFlags(direct));
    }

    [Fact]
    public void DodgeWritesItsValueToTheLog()
    {
        var (scene, display, _) = Character();
        display.StartDodge(0.75f);
        // The whole message is compared, so the value must be written with a decimal point and
        // nothing after it.
        Assert.Contains(scene.Log.Entries, e => e.Message == AnimatorDisplay.DodgeLine + "0.75");
    }

    static (Scene scene, HeadlessHost host, AnimationSystem system, Animator animator) Runner(Vector3 position)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var o = scene.CreateObject("Runner", position);
        var animator = o.AddComponent<Animator>();
        var system = o.AddComponent<AnimationSystem>();
        var host = new HeadlessHost(scene);
        // Gives the components one frame before a test opens the gate or sends keys.
        host.Run(1);
        return (scene, host, system, animator);
    }

    /// <summary>
    /// Taps all three keys in one frame: Space is for Attack, Up for Jump and Down for Slide. The
    /// first parameter is there only to fit the host's callback.
    /// </summary>
    static void TapAll(int _, InputState input)
    {
        input.TapKey(Key.Space);
        input.TapKey(Key.Up);
        input.TapKey(Key.Down);
    }

    [Fact]
    public void WithoutAnActionStateTheKeysDoNothingEvenPastTheTrackEnd()
    {
        // z 60 lies past the wrap point of 50, so an unchanged position shows that wrapping is
        // gated along with the keys.
        var (_, host, system, animator) = Runner(new Vector3(1, 0, 60));
        host.Run(1, TapAll);
        Assert.False(system.canDoAction);
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.False(animator.IsTriggerSet("Slide"));
        Assert.Equal(new Vector3(1, 0, 60), system.Transform.Position);
    }

    /// <summary>
    /// The limit itself doesn't wrap: at z 50 the runner stays, at 50.01 it goes to the origin,
    /// which also resets x from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    public void WhileTheActionStatePlaysKeysFireAndTheTrackWrapsPastFifty(float z, bool wraps)
    {
        var (_, host, system, animator) = Runner(new Vector3(1, 0, z));
        var cleaner = new TriggerCleaner { _AnimationSystem = system };
        // Called by hand to open the gate, as no controller is attached to this animator.
        cleaner.OnStateEnter(animator, "Run");
        host.Run(1, TapAll);
        Assert.True(animator.IsTriggerSet("Attack"));
        Assert.True(animator.IsTriggerSet("Jump"));
        Assert.True(animator.IsTriggerSet("Slide"));
        Assert.Equal(wraps ? Vector3.Zero : new Vector3(1, 0, z), system.Transform.Position);
    }

    [Fact]
    public void TheCleanerOpensActionsOnEntryWithFreshBlendsAndClosesThemOnExit()
    {
        var (_, host, system, animator) = Runner(Vector3.Zero);
        var cleaner = new TriggerCleaner { _AnimationSystem = system };
        cleaner.OnStateEnter(animator, "Run");
        Assert.True(system.canDoAction);
        var first = (animator.GetFloat("AttackFloat"), animator.GetFloat("JumpFloat"), animator.GetFloat("SlideFloat"));
        // A second entry without an exit between must still give new blends. The comparison is of
        // all three together, so one of them may repeat.
        cleaner.OnStateEnter(animator, "Run");
        var second = (animator.GetFloat("AttackFloat"), animator.GetFloat("JumpFloat"), animator.GetFloat("SlideFloat"));
        Assert.NotEqual(first, second);
        foreach (var v in new[] { first.Item1, first.Item2, first.Item3 }) Assert.InRange(v, 0f, 1f);
        cleaner.OnStateExit(animator, "Run");
        Assert.False(system.canDoAction);
        // Attack hasn't been triggered before in this test, so an unset trigger means that the key
        // was ignored.
        host.Run(1, (_, input) => input.TapKey(Key.Space));
        Assert.False(animator.IsTriggerSet("Attack"));
    }

    /// <summary>
    /// With _AnimationSystem left null, both callbacks must return without throwing and without
    /// writing a blend, so AttackFloat keeps its 0.
    /// </summary>
    [Fact]
    public void ACleanerWithoutItsSystemDoesNothing()
    {
        var (_, _, _, animator) = Runner(Vector3.Zero);
        var cleaner = new TriggerCleaner();
        cleaner.OnStateEnter(animator, "Run");
        cleaner.OnStateExit(animator, "Run");
        Assert.Equal(0f, animator.GetFloat("AttackFloat"));
    }

    [Fact]
    public void OnTheRunnersControllerOnlyTheRunStateAllowsActions()
    {
        // Built here rather than with Runner, which has already run a frame by the time it
        // returns; the controller has to be attached before the first one.
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var o = scene.CreateObject("Runner");
        var animator = o.AddComponent<Animator>();
        var system = o.AddComponent<AnimationSystem>();
        RunnerAnimation.Attach(animator, system);
        var host = new HeadlessHost(scene);
        host.Run(2);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.True(system.canDoAction);
        float jumpBlend = animator.GetFloat("JumpFloat");
        host.Run(1, (_, input) => input.TapKey(Key.Down));
        // The tap fires the trigger in the frame before; this frame lets the animator move to
        // Slide and close the gate.
        host.Run(1);
        Assert.Equal("Slide", animator.CurrentStateName);
        Assert.False(system.canDoAction);
        host.Run(1, (_, input) => input.TapKey(Key.Space));
        Assert.False(animator.IsTriggerSet("Attack"));
        // Long enough for the slide to end and the animator to come back to Run by itself.
        host.RunSeconds(1f);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.True(system.canDoAction);
        Assert.NotEqual(jumpBlend, animator.GetFloat("JumpFloat")); // a new entry, new blend values
    }
}
