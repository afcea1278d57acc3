namespace Brolly.Engine;

/// <summary>
/// Ready-made controllers for the humanoid rig. Each call makes a new controller (state behaviours hold per-character
/// data). The player's:
/// <list type="table">
/// <item><term>"Throw" (trigger)</term><description>any state → Aim: umbrella raised, held until the next trigger.</description></item>
/// <item><term>"Go" (trigger)</term><description>any state → Throw: the throw motion; its event calls <c>Throw()</c> at the
/// release (<see cref="HumanoidClips.ThrowReleaseTime"/> s of clip time), then Idle.</description></item>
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
public static class HumanoidControllers
{
    public static AnimatorController Player()
    {
        var c = new AnimatorController("Player");
        foreach (var t in new[] { "Throw", "Go", "Jump", "Run", "Idle", "Dead", "Attack", "Slide", "Dodge", "Block", "Fly" }) c.AddTrigger(t);
        c.AddBool("Runn");
        c.AddFloat("yDir", 2f);
        foreach (var f in new[] { "JumpFloat", "AttackFloat", "SlideFloat", "DodgeFloat", "BlockFloat", "FlyFloat" }) c.AddFloat(f, 0.5f);

        var idle = c.AddState("Idle", HumanoidClips.Idle);
        var walk = c.AddState("Walk", HumanoidClips.Walk);
        var run = c.AddState("Run", HumanoidClips.Run);
        var running = c.AddState("Running", HumanoidClips.Run);
        var aim = c.AddState("Aim", HumanoidClips.Aim);
        var thrown = c.AddState("Throw", HumanoidClips.Throw);
        var jump = Scaled(c.AddState("Jump", HumanoidClips.Jump), "JumpFloat");
        var attack = Scaled(c.AddState("Attack", HumanoidClips.Attack), "AttackFloat");
        var slide = Scaled(c.AddState("Slide", HumanoidClips.Slide), "SlideFloat");
        var dodge = Scaled(c.AddState("Dodge", HumanoidClips.Dodge), "DodgeFloat");
        var block = Scaled(c.AddState("Block", HumanoidClips.Block), "BlockFloat");
        var fly = Scaled(c.AddState("Fly", HumanoidClips.Fly), "FlyFloat");
        var dead = c.AddState("Dead", HumanoidClips.Dead);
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

    /// <summary>An enemy's: "Idle" → Idle, "Run" → Run, "Attack" → Attack (lunge, then Idle), "Dead" → Dead.</summary>
    public static AnimatorController Enemy()
    {
        var c = new AnimatorController("Enemy");
        foreach (var t in new[] { "Idle", "Run", "Attack", "Dead" }) c.AddTrigger(t);
        var idle = c.AddState("Idle", HumanoidClips.Idle);
        var run = c.AddState("Run", HumanoidClips.Run);
        var attack = c.AddState("Attack", HumanoidClips.Attack);
        var dead = c.AddState("Dead", HumanoidClips.Dead);
        dead.IgnoreAnyState = true;
        c.DefaultState = idle;
        c.AddAnyStateTransition(dead).When("Dead").Blend(0.1f);
        c.AddAnyStateTransition(attack).When("Attack").Blend(0.08f).CanTransitionToSelf = true;
        c.AddAnyStateTransition(idle).When("Idle").Blend(0.2f);
        c.AddAnyStateTransition(run).When("Run").Blend(0.15f);
        attack.AddTransition(idle).AtExit(0.95f).Blend(0.2f);
        c.Prepare();
        return c;
    }

    static AnimatorState Scaled(AnimatorState s, string parameter)
    {
        s.AmplitudeParameter = parameter;
        return s;
    }
}
