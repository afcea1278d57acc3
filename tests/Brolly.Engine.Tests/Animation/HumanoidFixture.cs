using Brolly.Engine.Animation;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

/// <summary>Bare humanoid rigs, and a controller and clips of the tests' own on them.</summary>
static class HumanoidFixture
{
    const HumanBone Spine = HumanBone.Spine;
    const HumanBone LUL = HumanBone.LeftUpperLeg, LLL = HumanBone.LeftLowerLeg, RUL = HumanBone.RightUpperLeg, RLL = HumanBone.RightLowerLeg;
    const HumanBone LUA = HumanBone.LeftUpperArm, RUA = HumanBone.RightUpperArm, RLA = HumanBone.RightLowerArm;

    /// <summary>Legs and arms further apart than the default build.</summary>
    public static readonly HumanoidProportions Stocky = new() { Width = 1.15f };

    /// <summary>A bare rig of the default build playing <see cref="Controller"/>.</summary>
    public static Humanoid Build(Scene scene) => HumanoidBuilder.Build(scene, null, "Character", new HumanoidProportions(), controller: Controller());

    /// <summary>Standing, swaying a little forward and down: close to the rest pose.</summary>
    public static readonly AnimationClip Idle = new AnimationClip("Idle", 2f, loop: true)
        .Rotate(Spine, 0, 2).Rotate(Spine, 1f, 4).MoveHips(0, 0, 0).MoveHips(1f, 0, -0.015f);

    /// <summary>Legs and arms swinging opposite ways, the trailing knee bent.</summary>
    public static readonly AnimationClip Run = new AnimationClip("Run", 0.64f, loop: true)
        .Rotate(RUL, 0, -40).Rotate(RUL, 0.32f, 40).Rotate(LUL, 0, 40).Rotate(LUL, 0.32f, -40)
        .Rotate(RLL, 0, 15).Rotate(RLL, 0.32f, 80).Rotate(LLL, 0, 80).Rotate(LLL, 0.32f, 15)
        .Rotate(RUA, 0, 40).Rotate(RUA, 0.32f, -40).Rotate(LUA, 0, -40).Rotate(LUA, 0.32f, 40);

    /// <summary>A crouch and a tuck, back to standing.</summary>
    public static readonly AnimationClip Jump = new AnimationClip("Jump", 0.8f, loop: false)
        .Rotate(RUL, 0, 0).Rotate(RUL, 0.3f, -60).Rotate(RUL, 0.8f, 0).Rotate(LUL, 0, 0).Rotate(LUL, 0.3f, -60).Rotate(LUL, 0.8f, 0)
        .Rotate(RLL, 0, 0).Rotate(RLL, 0.3f, 90).Rotate(RLL, 0.8f, 0).Rotate(LLL, 0, 0).Rotate(LLL, 0.3f, 90).Rotate(LLL, 0.8f, 0)
        .MoveHips(0, 0, 0).MoveHips(0.3f, 0, -0.1f).MoveHips(0.8f, 0, 0);

    /// <summary>The right arm raised high over the shoulder and held: a pose far from the idle one.</summary>
    public static readonly AnimationClip Raise = new AnimationClip("Raise", 0.35f, loop: false)
        .Rotate(RUA, 0, 0).Rotate(RUA, 0.35f, 150, 0, 30).Rotate(RLA, 0, 0).Rotate(RLA, 0.35f, -25);

    /// <summary>Triggers "Raise", "Jump", "Run" and "Idle", each from any state to the state of its name; the jump
    /// ends in Idle.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Test Humanoid");
        foreach (var t in new[] { "Raise", "Jump", "Run", "Idle" }) c.AddTrigger(t);
        var idle = c.AddState("Idle", Idle);
        var run = c.AddState("Run", Run);
        var raise = c.AddState("Raise", Raise);
        var jump = c.AddState("Jump", Jump);
        c.DefaultState = idle;
        c.AddAnyStateTransition(raise).When("Raise").Blend(0.12f);
        c.AddAnyStateTransition(jump).When("Jump").Blend(0.08f).CanTransitionToSelf = true;
        c.AddAnyStateTransition(idle).When("Idle").Blend(0.2f);
        c.AddAnyStateTransition(run).When("Run").Blend(0.15f);
        jump.AddTransition(idle).AtExit(0.95f).Blend(0.15f);
        return c;
    }
}
