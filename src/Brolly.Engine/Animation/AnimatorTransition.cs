namespace Brolly.Engine.Animation;

/// <summary>A way out of a state (or out of any state). It fires when every condition holds and, with an exit time,
/// once the source state has played that far (normalized time). A trigger in its conditions is consumed when it fires.</summary>
public sealed class AnimatorTransition
{
    internal int[] conditionParams = Array.Empty<int>();

    public AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Seconds of cross-fade from the pose the character was in.</summary>
    public float BlendTime { get; set; } = 0.15f;
    /// <summary>Normalized time of the source state before which the transition cannot fire; null for none.</summary>
    public float? ExitTime { get; set; }
    /// <summary>For a transition from any state: whether it may restart the state already playing. When it may not,
    /// its triggers are still consumed, so a trigger sent again and again (as "Run" on every patrol frame) never
    /// lingers to fire later.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition Blend(float seconds) { BlendTime = seconds; return this; }
    public AnimatorTransition AtExit(float normalizedTime = 1f) { ExitTime = normalizedTime; return this; }
}
