namespace Brolly.Engine.Animation;

/// <summary>A state of a controller: a clip played at a speed, its ways out and the behaviours told of its entry and exit.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public int Index { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that scales the motion: rotations and the hips offset are multiplied by
    /// AmplitudeMin + (AmplitudeMax − AmplitudeMin) × value (value clamped to 0..1).</summary>
    public string? AmplitudeParameter { get; set; }
    public float AmplitudeMin { get; set; } = 0.75f;
    public float AmplitudeMax { get; set; } = 1.15f;
    /// <summary>A state that transitions from any state do not leave (death).</summary>
    public bool IgnoreAnyState { get; set; }
    public List<AnimatorTransition> Transitions { get; } = new();
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    internal int amplitudeParam = -1;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        Behaviours.Add(b);
        return b;
    }

    public override string ToString() => Name;
}
