using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The runner's animation controller (waits for the animator's state machine).</summary>
static class RunnerAnimation
{
    public static void Attach(Animator animator, AnimationSystem system) { }
}

/// <summary>Shows the runner's animation state on its simple body.</summary>
public sealed class RunnerPose : Behaviour
{
    public Transform? body;
    public Transform? umbrella;
}
