/*
 * Opens the system's canDoAction gate when the animator enters a state and shuts it on exit;
 * RunnerAnimation attaches it to the run state.
 */
using Brolly.Engine.Animation;

namespace Brolly.Game.Player;

/// <summary>Allows its AnimationSystem's actions while its state plays; draws new blend values on entry.</summary>
public sealed class TriggerCleaner : StateMachineBehaviour
{
    /// <summary>
    /// Assigned by RunnerAnimation right after AddBehaviour; while null, both callbacks do nothing.
    /// </summary>
    internal AnimationSystem? _AnimationSystem;

    public override void OnStateEnter(Animator animator, string stateName)
    {
        var system = _AnimationSystem;
        if (system == null || system.IsDestroyed) return;
        system.canDoAction = true;
        var rng = system.Scene.Random;
        // Drawn before the animator check, so a missing animator still uses up three random draws.
        float attack = rng.Range(0f, 1f), jump = rng.Range(0f, 1f), slide = rng.Range(0f, 1f);
        var a = system._animator;
        if (a == null) return;
        a.SetFloat("AttackFloat", attack);
        a.SetFloat("JumpFloat", jump);
        a.SetFloat("SlideFloat", slide);
    }

    public override void OnStateExit(Animator animator, string stateName)
    {
        var system = _AnimationSystem;
        if (system == null || system.IsDestroyed) return;
        system.canDoAction = false;
    }
}
