using Brolly.Engine.Animation;
using Brolly.Game.Looks;

namespace Brolly.Game.Player;

/// <summary>
/// The hero's animator on the humanoid rig: the clips only the hero plays (the aim and the throw, the walk, the side
/// hop, the guard and the flight) and the ones all the characters share. Each call makes a new controller (state
/// behaviours hold per-character data). Its triggers:
/// <list type="table">
/// <item><term>"Throw" (trigger)</term><description>any state → Aim: umbrella raised, held until the next trigger.</description></item>
/// <item><term>"Go" (trigger)</term><description>any state → Throw: the throw motion; its <see cref="ReleaseEvent"/> fires at the
/// release (<see cref="ReleaseTime"/> s of clip time; the hero binds it to its throw), then Idle.</description></item>
/// <item><term>"Jump"</term><description>any state → Jump (crouch, leap, tuck, land), then Idle. "JumpFloat" 0..1 scales it.</description></item>
/// <item><term>"Run"</term><description>any state → Run. Then "yDir" (default 2) picks the gait: 0 → Idle, other values
/// below 2 → Walk, 2 and above → Run.</description></item>
/// <item><term>"Runn" (bool)</term><description>while true, Idle and Walk go to Running (the run cycle); false brings Running back to Idle.</description></item>
/// <item><term>"Idle"</term><description>any state → Idle (breathing).</description></item>
/// <item><term>"Dead"</term><description>any state → Dead (collapse); nothing leaves Dead.</description></item>
/// <item><term>"Attack", "Slide", "Dodge", "Block", "Fly"</term><description>any state → the state of that name
/// (lunge; slide; side hop; guard, held a moment; flight, three loops), then Idle. Their "…Float" parameter 0..1 scales the motion.</description></item>
/// </list>
/// A trigger sent to the state already playing is consumed without restarting it (except "Go", "Jump" and the
/// facade actions, which replay). Any other trigger stays set until a transition uses it.
/// </summary>
public static class HeroAnimation
{
    const HumanBone Hips = HumanBone.Hips, Spine = HumanBone.Spine, Chest = HumanBone.Chest, Head = HumanBone.Head;
    const HumanBone LUL = HumanBone.LeftUpperLeg, LLL = HumanBone.LeftLowerLeg, LF = HumanBone.LeftFoot;
    const HumanBone RUL = HumanBone.RightUpperLeg, RLL = HumanBone.RightLowerLeg, RF = HumanBone.RightFoot;
    const HumanBone LUA = HumanBone.LeftUpperArm, LLA = HumanBone.LeftLowerArm;
    const HumanBone RUA = HumanBone.RightUpperArm, RLA = HumanBone.RightLowerArm, RH = HumanBone.RightHand;

    /// <summary>The throw clip's event at the release, where the umbrella leaves the hand.</summary>
    public const string ReleaseEvent = "Throw";
    /// <summary>Clip time of the throw's release.</summary>
    public const float ReleaseTime = 0.2f;

    public static AnimationClip Aim { get; } = MakeAim();
    public static AnimationClip Throw { get; } = MakeThrow();
    public static AnimationClip Walk { get; } = CharacterClips.Gait("Walk", 1.0f, 25, 10, 45, 22, 25, 0.018f, 4);
    public static AnimationClip Dodge { get; } = MakeDodge();
    public static AnimationClip Block { get; } = MakeBlock();
    public static AnimationClip Fly { get; } = MakeFly();

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Player");
        foreach (var t in new[] { "Throw", "Go", "Jump", "Run", "Idle", "Dead", "Attack", "Slide", "Dodge", "Block", "Fly" }) c.AddTrigger(t);
        c.AddBool("Runn");
        c.AddFloat("yDir", 2f);
        foreach (var f in new[] { "JumpFloat", "AttackFloat", "SlideFloat", "DodgeFloat", "BlockFloat", "FlyFloat" }) c.AddFloat(f, 0.5f);

        var idle = c.AddState("Idle", CharacterClips.Idle);
        var walk = c.AddState("Walk", Walk);
        var run = c.AddState("Run", CharacterClips.Run);
        var running = c.AddState("Running", CharacterClips.Run);
        var aim = c.AddState("Aim", Aim);
        var thrown = c.AddState("Throw", Throw);
        var jump = Scaled(c.AddState("Jump", CharacterClips.Jump), "JumpFloat");
        var attack = Scaled(c.AddState("Attack", CharacterClips.Attack), "AttackFloat");
        var slide = Scaled(c.AddState("Slide", CharacterClips.Slide), "SlideFloat");
        var dodge = Scaled(c.AddState("Dodge", Dodge), "DodgeFloat");
        var block = Scaled(c.AddState("Block", Block), "BlockFloat");
        var fly = Scaled(c.AddState("Fly", Fly), "FlyFloat");
        var dead = c.AddState("Dead", CharacterClips.Dead);
        dead.IgnoreAnyState = true;
        c.DefaultState = idle;

        c.AddAnyStateTransition(dead).When("Dead").Blend(0.1f);
        c.AddAnyStateTransition(thrown).When("Go").Blend(0.05f).CanTransitionToSelf = true;
        c.AddAnyStateTransition(aim).When("Throw").Blend(0.12f);
        c.AddAnyStateTransition(jump).When("Jump").Blend(0.08f).CanTransitionToSelf = true;
        foreach (var s in new[] { attack, slide, dodge, block, fly })
            c.AddAnyStateTransition(s).When(s.Name).Blend(0.1f).CanTransitionToSelf = true;
        c.AddAnyStateTransition(idle).When("Idle").Blend(0.2f);
        c.AddAnyStateTransition(run).When("Run").Blend(0.15f);

        run.AddTransition(idle).When("yDir", ConditionMode.Equals, 0).Blend(0.2f);
        run.AddTransition(walk).When("yDir", ConditionMode.Less, 2f).When("yDir", ConditionMode.NotEqual, 0).Blend(0.2f);
        walk.AddTransition(idle).When("yDir", ConditionMode.Equals, 0).Blend(0.2f);
        walk.AddTransition(run).When("yDir", ConditionMode.Greater, 1.999f).Blend(0.2f);
        idle.AddTransition(running).When("Runn").Blend(0.15f);
        walk.AddTransition(running).When("Runn").Blend(0.15f);
        running.AddTransition(idle).When("Runn", ConditionMode.IfNot).Blend(0.2f);

        thrown.AddTransition(idle).AtExit(0.95f).Blend(0.2f);
        jump.AddTransition(idle).AtExit(0.95f).Blend(0.15f);
        attack.AddTransition(idle).AtExit(0.95f).Blend(0.2f);
        slide.AddTransition(idle).AtExit(0.95f).Blend(0.2f);
        dodge.AddTransition(idle).AtExit(0.95f).Blend(0.2f);
        block.AddTransition(idle).AtExit(2.2f).Blend(0.25f);
        fly.AddTransition(idle).AtExit(3f).Blend(0.3f);
        c.Prepare();
        return c;
    }

    static AnimatorState Scaled(AnimatorState s, string parameter)
    {
        s.AmplitudeParameter = parameter;
        return s;
    }

    static AnimationClip AimPose(AnimationClip c, float t)
    {
        // Umbrella raised over the right shoulder, left arm pointing at the target, weight on the back foot.
        return c.Rotate(RUA, t, 150, 0, 30).Rotate(RLA, t, -25).Rotate(RH, t, -20)
         .Rotate(LUA, t, -85, 0, 0).Rotate(LLA, t, -8)
         .Rotate(Chest, t, -4, -15).Rotate(Spine, t, -4).Rotate(Head, t, 0, 14)
         .Rotate(LUL, t, -22).Rotate(LLL, t, 12).Rotate(RUL, t, 14).Rotate(RLL, t, 14).Rotate(LF, t, 8).Rotate(RF, t, -10)
         .Rotate(Hips, t, 0, -5).MoveHips(t, 0, -0.04f, 0);
    }

    static AnimationClip MakeAim()
    {
        var c = new AnimationClip("Aim", 0.35f, loop: false);
        CharacterClips.Relaxed(c, 0);
        AimPose(c, 0.35f);
        return c;
    }

    static AnimationClip MakeThrow()
    {
        var c = new AnimationClip("Throw", 0.7f, loop: false);
        AimPose(c, 0);
        c.Rotate(RUA, 0.1f, 165, 0, 28).Rotate(Chest, 0.1f, -8, -28).Rotate(Spine, 0.1f, -8).Rotate(RLA, 0.1f, -70);
        // Release: the arm whips forward, the body turns into the throw.
        c.Rotate(RUA, 0.22f, -100, 0, 5).Rotate(RLA, 0.22f, -8).Rotate(Chest, 0.22f, 8, 25).Rotate(Spine, 0.22f, 14)
         .Rotate(LUA, 0.22f, 15, 0, -15).Rotate(LLA, 0.22f, -30).Rotate(Hips, 0.22f, 0, 10).MoveHips(0.22f, 0, -0.06f, 0.06f);
        c.Rotate(RUA, 0.4f, -55, 0, -15).Rotate(Chest, 0.4f, 12, 30).Rotate(Spine, 0.4f, 18)
         .Rotate(RUL, 0.4f, -25).Rotate(RLL, 0.4f, 20).Rotate(LUL, 0.4f, 15).Rotate(LLL, 0.4f, 25).MoveHips(0.4f, 0, -0.07f, 0.08f);
        CharacterClips.Relaxed(c, 0.7f);
        c.Event(ReleaseTime, ReleaseEvent);
        return c;
    }

    static AnimationClip MakeDodge()
    {
        // A quick hop to the left, leaning away.
        var c = new AnimationClip("Dodge", 0.6f, loop: false);
        CharacterClips.Relaxed(c, 0);
        c.Rotate(Hips, 0.22f, 0, 0, 15).Rotate(Spine, 0.22f, 10, 0, 12).Rotate(Head, 0.22f, 0, 0, -10)
         .Rotate(RUL, 0.22f, -10, 0, 28).Rotate(RLL, 0.22f, 30).Rotate(LUL, 0.22f, -25, 0, -8).Rotate(LLL, 0.22f, 45)
         .Rotate(RUA, 0.22f, -20, 0, 55).Rotate(LUA, 0.22f, 10, 0, -30)
         .MoveHips(0.22f, -0.32f, -0.12f);
        c.MoveHips(0.4f, -0.28f, -0.06f);
        CharacterClips.Relaxed(c, 0.6f);
        return c;
    }

    static AnimationClip MakeBlock()
    {
        // Forearms crossed in front of the face, knees bent; the pose holds at the end.
        var c = new AnimationClip("Block", 0.5f, loop: false);
        CharacterClips.Relaxed(c, 0);
        foreach (float t in new[] { 0.2f, 0.5f })
            c.Rotate(RUA, t, -105, 0, -22).Rotate(LUA, t, -100, 0, 22).Rotate(RLA, t, -100).Rotate(LLA, t, -95)
             .Rotate(Spine, t, 12).Rotate(Head, t, 10)
             .Rotate(RUL, t, -18).Rotate(LUL, t, -22).Rotate(RLL, t, 28).Rotate(LLL, t, 30)
             .MoveHips(t, 0, -0.08f);
        return c;
    }

    static AnimationClip MakeFly()
    {
        // Superhero flight: body level, arms ahead, legs trailing with a slow kick, bobbing in the air.
        var c = new AnimationClip("Fly", 1.2f, loop: true);
        for (int i = 0; i < 2; i++)
        {
            float t = i * 0.6f, k = i == 0 ? 1 : -1;
            c.Rotate(Hips, t, 72).Rotate(Spine, t, 4).Rotate(Chest, t, 0).Rotate(Head, t, -60)
             .Rotate(RUA, t, -165, 0, 10 + 4 * k).Rotate(LUA, t, -160, 0, -10).Rotate(RLA, t, -5).Rotate(LLA, t, -10)
             .Rotate(RUL, t, 8 * k).Rotate(LUL, t, -8 * k).Rotate(RLL, t, 15 + 10 * k).Rotate(LLL, t, 15 - 10 * k)
             .Rotate(RF, t, 40).Rotate(LF, t, 40)
             .MoveHips(t, 0, 0.25f + 0.05f * k);
        }
        return c;
    }
}
