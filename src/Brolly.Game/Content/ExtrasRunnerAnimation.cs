using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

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
        var run = c.AddState("Run", new AnimationClip("Run", 0.6f, true));
        run.AddBehaviour<TriggerCleaner>()._AnimationSystem = system;
        foreach (var (name, length) in new[] { ("Attack", 0.45f), ("Jump", 0.7f), ("Slide", 0.8f) })
        {
            var s = c.AddState(name, new AnimationClip(name, length, false));
            run.AddTransition(s).When(name).Blend(0.05f);
            s.AddTransition(run).AtExit(1f).Blend(0.1f);
        }
        c.DefaultState = run;
        return c;
    }

}

/// <summary>Shows the runner's animation state on its simple body: a hop, a duck, a swing of the umbrella, a bob while running.</summary>
public sealed class RunnerPose : Behaviour
{
    public Transform? body;
    public Transform? umbrella;
    Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (animator == null || body == null) return;
        float n = Math.Clamp(animator.NormalizedTime, 0f, 1f);
        float hop = 0, squash = 1, swing = 0;
        if (animator.IsInState("Jump")) hop = 2.2f * MathF.Sin(n * MathF.PI);
        else if (animator.IsInState("Slide")) squash = 0.5f;
        else if (animator.IsInState("Attack")) swing = -120f * MathF.Sin(n * MathF.PI);
        else hop = 0.08f * MathF.Abs(MathF.Sin(animator.StateTime * 10f));
        body.LocalPosition = new Vector3(0, hop, 0);
        body.LocalScale = new Vector3(1, squash, 1);
        if (umbrella != null) umbrella.LocalEulerAngles = new Vector3(swing, 0, 0);
    }
}
