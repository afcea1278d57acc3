/*
 * Plays scripted triggers and parameters into the animators that `CharacterBuilder` makes for the
 * hero and the enemies, then checks where they end up. The tests build a scene of their own, set
 * triggers between frames and let a `HeadlessHost` run the frames in which the animator takes them
 * up. Results are read back as the current state's name, as bone positions or as calls of a bound
 * event. Order matters: a state read before the host has run still shows what was there before the
 * trigger.
 */
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Enemies;
using Brolly.Game.Looks;
using Brolly.Game.Player;

namespace Brolly.Game.Tests;

/// <summary>The hero's and the enemies' animators: their triggers, how their clips move the body, and the throw's release.</summary>
[Collection("game")]
public class HeroAnimationTests
{
    /// <summary>
    /// Length of one frame at 60 a second, used to stop just short of the throw's release. It has
    /// to match the frame the host steps by.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>The hero controller's triggers, one scripted frame at a time: (action, frames to run, state expected).</summary>
    public static TheoryData<string[], string> HeroSequences => new()
    {
        { new[] { "" }, "Idle" },
        { new[] { "Run" }, "Run" },
        { new[] { "yDir=1", "Run" }, "Walk" },
        { new[] { "yDir=-1", "Run" }, "Walk" },
        { new[] { "yDir=0", "Run" }, "Idle" },
        { new[] { "Run", "wait", "yDir=1" }, "Walk" },
        { new[] { "Runn=1" }, "Running" },
        { new[] { "Runn=1", "wait", "Runn=0" }, "Idle" },
        { new[] { "Throw" }, "Aim" },
        { new[] { "Throw", "wait", "Go" }, "Throw" },
        { new[] { "Throw", "Go", "wait", "wait" }, "Idle" },
        { new[] { "Jump" }, "Jump" },
        { new[] { "Jump", "wait" }, "Idle" },
        { new[] { "Attack" }, "Attack" },
        { new[] { "Slide" }, "Slide" },
        { new[] { "Dodge" }, "Dodge" },
        { new[] { "Block" }, "Block" },
        { new[] { "Fly" }, "Fly" },
        { new[] { "Dead" }, "Dead" },
        { new[] { "Dead", "wait", "Run", "Idle", "Jump", "wait" }, "Dead" },
        { new[] { "Run", "wait", "Runn=0", "Idle" }, "Idle" },
    };

    /// <summary>
    /// A step is one of four things: "wait" runs 1.2 seconds, "name=value" sets a parameter, an
    /// empty string only lets two frames pass, and any other word is set as a trigger.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeroSequences))]
    public void HeroControllerAnswersTheGamesTriggers(string[] script, string expected)
    {
        using var scene = new Scene();
        // An exception inside a behaviour then fails the test rather than being swallowed by the
        // scene.
        scene.CatchBehaviourErrors = false;
        var h = CharacterBuilder.Build(scene, null, CharacterLooks.Hero, HeroAnimation.Controller());
        var host = new HeadlessHost(scene);
        host.Run(2);
        foreach (var step in script)
        {
            // Long enough for a one-shot motion to finish: "Jump" alone ends in Jump, while
            // "Jump", "wait" ends in Idle.
            if (step == "wait") { host.RunSeconds(1.2f); continue; }
            if (step.Contains('='))
            {
                var (name, value) = (step[..step.IndexOf('=')], float.Parse(step[(step.IndexOf('=') + 1)..]));
                // "Runn" is the one boolean parameter, with any value but 0 meaning true;
                // "yDir=-1" goes in as the float -1.
                if (name == "Runn") h.Animator.SetBool(name, value != 0); else h.Animator.SetFloat(name, value);
            }
            else if (step != "") h.Animator.SetTrigger(step);
            host.Run(2);
        }
        Assert.Equal(expected, h.Animator.CurrentStateName);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.Contains("'Throw'"));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Attack")]
    [InlineData("Dead")]
    public void EnemyControllerAnswersItsTriggers(string trigger)
    {
        using var scene = new Scene();
        var h = CharacterBuilder.Build(scene, null, CharacterLooks.Enemy, EnemyAnimation.Controller());
        h.Animator.SetTrigger(trigger);
        // Three frames are enough to enter the state, and few enough that Attack has not yet
        // fallen back to Idle.
        new HeadlessHost(scene).Run(3);
        Assert.Equal(trigger, h.Animator.CurrentStateName);
    }

    public static TheoryData<string[], string> EnemySequences => new()
    {
        { new[] { "Run", "wait", "Idle" }, "Idle" },        // a chase given up
        { new[] { "Attack", "wait" }, "Idle" },             // the lunge, then standing
        { new[] { "Attack", "Attack" }, "Attack" },         // a lunge again while lunging
        { new[] { "Dead", "wait", "Attack", "Run", "Idle" }, "Dead" }, // nothing takes a knocked-out enemy up again
    };

    [Theory]
    [MemberData(nameof(EnemySequences))]
    public void EnemyControllerGoesOnFromEachState(string[] script, string expected)
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var h = CharacterBuilder.Build(scene, null, CharacterLooks.Enemy, EnemyAnimation.Controller());
        var host = new HeadlessHost(scene);
        host.Run(2);
        var entered = new List<string>();
        foreach (var step in script)
        {
            // The wait has to outlast the lunge, which returns to Idle by itself.
            if (step == "wait") host.RunSeconds(1.5f);
            else { h.Animator.SetTrigger(step); host.Run(2); }
            entered.Add(h.Animator.CurrentStateName);
        }
        Assert.Equal(expected, h.Animator.CurrentStateName);
        if (script[0] == "Attack" && script.Length > 1 && script[1] == "Attack") Assert.True(h.Animator.StateTime < 0.1f, "the second lunge starts over");
    }

    [Theory]
    [InlineData("Dead", 2f, 0f, 0.35f)]
    [InlineData("Slide", 0.4f, 0.2f, 0.5f)]
    [InlineData("Fly", 0.5f, 1.05f, 1.3f)]
    [InlineData("Idle", 1f, 0.85f, 0.9f)]
    public void ClipsMoveTheBodyWhereTheyShould(string trigger, float seconds, float minHips, float maxHips)
    {
        using var scene = new Scene();
        var h = CharacterBuilder.Build(scene, null, CharacterLooks.Hero, HeroAnimation.Controller());
        h.Animator.SetTrigger(trigger);
        new HeadlessHost(scene).RunSeconds(seconds);
        // Hip height tells the poses apart: standing keeps it at 0.85 to 0.9, sliding and lying
        // dead bring it lower, and flying lifts it above 1.
        Assert.InRange(h.Bone(HumanBone.Hips).Position.Y, minHips, maxHips);
        // The range above looks at the hips alone; this catches a NaN or an infinity that a clip
        // leaves in another bone.
        foreach (var b in h.Bones) Assert.True(float.IsFinite(b.Rotation.W) && float.IsFinite(b.Position.Y));
    }

    [Fact]
    public void RunCycleSwingsTheLegsBothWays()
    {
        using var scene = new Scene();
        var h = CharacterBuilder.Build(scene, null, CharacterLooks.Hero, HeroAnimation.Controller());
        h.Animator.SetTrigger("Run");
        var host = new HeadlessHost(scene);
        // Lets the run get under way, so that the samples come from the cycle and not from its
        // start.
        host.RunSeconds(0.5f);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            host.Run(1);
            float z = h.Bone(HumanBone.RightFoot).Position.Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        // The foot has to pass both in front of and behind the zero line. A swing from 0.1 to 0.5
        // is wide enough but would fail, because it stays on one side.
        Assert.True(maxZ > 0.2f && minZ < -0.2f, $"foot z from {minZ} to {maxZ}");
    }

    /// <summary>
    /// Counts releases; its method is reached only through the `BindEvent` call in the test below.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        public int Calls;
        public void Throw() => Calls++;
    }

    [Fact]
    public void ThrowMotionFiresTheReleaseEventOnce()
    {
        using var scene = new Scene();
        var h = CharacterBuilder.Build(scene, null, CharacterLooks.Hero, HeroAnimation.Controller());
        var thrower = h.Root.AddComponent<Thrower>();
        h.Animator.BindEvent(HeroAnimation.ReleaseEvent, thrower.Throw);
        var host = new HeadlessHost(scene);
        h.Animator.SetTrigger("Throw");
        // Holds the aim for a while first: "Throw" only leads to Aim, and "Go" starts the throwing
        // motion.
        host.Run(20);
        h.Animator.SetTrigger("Go");
        host.Run(1);
        Assert.Equal("Throw", h.Animator.CurrentStateName);
        // One frame of the motion has already run, so this stops about one frame before the
        // release. The three frames that follow carry it about two frames past.
        host.RunSeconds(HeroAnimation.ReleaseTime - 2 * Dt);
        Assert.Equal(0, thrower.Calls);
        host.Run(3);
        Assert.Equal(1, thrower.Calls);
        // Runs on well beyond the release, so a second firing later in the motion or after it
        // would be counted.
        host.RunSeconds(2f);
        Assert.Equal(1, thrower.Calls);
    }
}
