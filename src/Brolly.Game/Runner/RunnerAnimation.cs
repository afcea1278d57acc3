using Brolly.Engine.Animation;
using Brolly.Game.Looks;
using Brolly.Game.Player;

namespace Brolly.Game.Runner;

/// <summary>The runner's animation controller: run loops, the actions play once and go back to running.</summary>
static class RunnerAnimation
{
    public static void Attach(Animator animator, AnimationSystem system) => animator.Controller = Controller(system);

    /// <summary>Run loops; the three actions play once and go back to running. Only the run state allows actions.</summary>
    static AnimatorController Controller(AnimationSystem system)
    {
        var c = new AnimatorController("Runner");
        c.AddTrigger("Run").AddTrigger("Attack").AddTrigger("Jump").AddTrigger("Slide");
        c.AddFloat("AttackFloat").AddFloat("JumpFloat").AddFloat("SlideFloat");
        var run = c.AddState("Run", CharacterClips.Run);
        run.AddBehaviour<TriggerCleaner>()._AnimationSystem = system;
        foreach (var (name, clip) in new[] { ("Attack", CharacterClips.Attack), ("Jump", CharacterClips.Jump), ("Slide", CharacterClips.Slide) })
        {
            var s = c.AddState(name, clip);
            run.AddTransition(s).When(name).Blend(0.05f);
            s.AddTransition(run).AtExit(1f).Blend(0.1f);
        }
        c.DefaultState = run;
        return c;
    }

}
