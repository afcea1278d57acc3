using Brolly.Engine.Animation;
using Brolly.Game.Looks;

namespace Brolly.Game.Enemies;

/// <summary>An enemy's animator on the humanoid rig, from the clips all the characters share.</summary>
public static class EnemyAnimation
{
    /// <summary>"Idle" → Idle, "Run" → Run, "Attack" → Attack (lunge, then Idle), "Dead" → Dead.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Enemy");
        foreach (var t in new[] { "Idle", "Run", "Attack", "Dead" }) c.AddTrigger(t);
        var idle = c.AddState("Idle", CharacterClips.Idle);
        var run = c.AddState("Run", CharacterClips.Run);
        var attack = c.AddState("Attack", CharacterClips.Attack);
        var dead = c.AddState("Dead", CharacterClips.Dead);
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
}
