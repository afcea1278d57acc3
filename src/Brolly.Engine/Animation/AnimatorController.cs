namespace Brolly.Engine;

public enum AnimatorParameterType { Trigger, Bool, Float }

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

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

/// <summary>The data of a state machine: parameters with their defaults, states, transitions from any state, and the
/// state an animator starts in. One controller drives one animator (state behaviours keep per-character data).</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly Dictionary<string, int> parameterIndex = new();
    readonly List<AnimatorState> states = new();
    bool prepared;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' is declared twice");
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        prepared = false;
        return this;
    }

    public int IndexOf(string parameter) => parameterIndex.TryGetValue(parameter, out var i) ? i : -1;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"state '{name}' exists already");
        var s = new AnimatorState(name, clip, states.Count);
        states.Add(s);
        DefaultState ??= s;
        prepared = false;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        prepared = false;
        return t;
    }

    /// <summary>Resolves parameter names to indices once, so a frame does no lookups by name. A condition on an
    /// undeclared parameter is a mistake in the controller and is refused here.</summary>
    public void Prepare()
    {
        if (prepared) return;
        foreach (var t in AnyStateTransitions) Resolve(t, "any state");
        foreach (var s in states)
        {
            foreach (var t in s.Transitions) Resolve(t, s.Name);
            s.amplitudeParam = -1;
            if (s.AmplitudeParameter != null)
            {
                int i = IndexOf(s.AmplitudeParameter);
                if (i < 0 || parameters[i].Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException($"state '{s.Name}' scales by '{s.AmplitudeParameter}', which is not a float parameter of '{Name}'");
                s.amplitudeParam = i;
            }
        }
        prepared = true;
    }

    internal void Resolve(AnimatorTransition t, string from)
    {
        var idx = new int[t.Conditions.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            var c = t.Conditions[i];
            idx[i] = IndexOf(c.Parameter);
            if (idx[i] < 0)
                throw new InvalidOperationException($"transition {from} → {t.Destination.Name} of '{Name}' tests '{c.Parameter}', which is not declared");
        }
        t.conditionParams = idx;
    }
}
