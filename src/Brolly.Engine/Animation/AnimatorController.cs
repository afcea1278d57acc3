/*
 * Holds the definition of a state machine and turns its parameter names into indices before an
 * animator runs it. The Add methods fill the lists and mark the controller unprepared; Prepare,
 * called when an Animator is assigned the controller, resolves transitions and amplitude
 * parameters. The animator uses those indices on its own values array, which has the same order as
 * Parameters. Its Holds calls Resolve again when a transition's condition count no longer matches
 * its indices.
 */
namespace Brolly.Engine.Animation;

/// <summary>The data of a state machine: parameters with their defaults, states, transitions from any state, and the
/// state an animator starts in. One controller drives one animator (state behaviours keep per-character data).</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    /// <summary>
    /// Maps a name to its position in parameters. Entries are only appended, so an index once given
    /// out stays valid.
    /// </summary>
    readonly Dictionary<string, int> parameterIndex = new();
    readonly List<AnimatorState> states = new();
    bool prepared;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public AnimatorState? DefaultState { get; set; }

    /// <summary>
    /// Values are kept as floats whatever the type: a trigger starts at 0, meaning not set, and a
    /// bool is 0 or 1.
    /// </summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        // Names are unique across types, so a bool and a float cannot share one.
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' is declared twice");
        // The count before the append is the new entry's index: the third parameter gets 2.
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
        // The first state added becomes the default unless one was set already.
        DefaultState ??= s;
        prepared = false;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        // The match is exact and case-sensitive; AddState relies on it to keep names unique.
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
            // Reset first, so a state whose AmplitudeParameter was cleared goes back to -1, which
            // Pose reads as full amplitude.
            s.amplitudeParam = -1;
            if (s.AmplitudeParameter != null)
            {
                int i = IndexOf(s.AmplitudeParameter);
                // A bool or trigger is refused too, although it is stored as a float.
                if (i < 0 || parameters[i].Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException($"state '{s.Name}' scales by '{s.AmplitudeParameter}', which is not a float parameter of '{Name}'");
                s.amplitudeParam = i;
            }
        }
        // Set last, so a throw above leaves the controller unprepared and the next call checks
        // everything again.
        prepared = true;
    }

    internal void Resolve(AnimatorTransition t, string from)
    {
        // One index per condition, in the same order: tests on parameters 2 and 0 give [2, 0].
        // Holds compares this length with the condition count to spot conditions added later.
        var idx = new int[t.Conditions.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            var c = t.Conditions[i];
            idx[i] = IndexOf(c.Parameter);
            if (idx[i] < 0)
                throw new InvalidOperationException($"transition {from} → {t.Destination.Name} of '{Name}' tests '{c.Parameter}', which is not declared");
        }
        // Assigned only once every name is found, so a throw leaves the earlier indices in place.
        t.conditionParams = idx;
    }
}
