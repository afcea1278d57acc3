using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>
/// Animation controller of a character: named trigger, bool and float parameters driving the state machine of an
/// <see cref="AnimatorController"/>. Each frame (after tweens, before LateUpdate) it takes at most one transition,
/// tells state behaviours of entry and exit, plays the state's clip on game time, fires the clip's events, poses
/// the humanoid rig (cross-fading after a transition) and runs the IK pass. A disabled animator leaves the pose alone.
/// This file holds the parameters; the state machine, pose, events and IK are in the other Animator files.
/// </summary>
public sealed partial class Animator : Component
{
    AnimatorController? controller;
    float[] values = Array.Empty<float>();
    // Names the controller does not declare: kept so a getter answers what was set, and warned about once.
    readonly Dictionary<string, float> looseValues = new();
    readonly HashSet<string> looseTriggers = new();
    readonly HashSet<string> warned = new();

    /// <summary>The state machine. Assigning one puts the animator in its default state with every parameter at its default.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            value?.Prepare();
            int n = value?.Parameters.Count ?? 0;
            values = new float[n];
            for (int i = 0; i < n; i++) values[i] = value!.Parameters[i].DefaultValue;
            ResetStateMachine();
        }
    }

    /// <summary>Playback speed of every state (1 = normal); game time still applies.</summary>
    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 1; else looseTriggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0; else looseTriggers.Remove(name);
    }

    public bool IsTriggerSet(string name)
    {
        int i = controller?.IndexOf(name) ?? -1;
        return i >= 0 ? controller!.Parameters[i].Type == AnimatorParameterType.Trigger && values[i] != 0 : looseTriggers.Contains(name);
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1 : 0; else looseValues[name] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = controller?.IndexOf(name) ?? -1;
        if (i >= 0) return values[i] != 0;
        return looseValues.TryGetValue(name, out var v) && v != 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i >= 0) values[i] = value; else looseValues[name] = value;
    }

    public float GetFloat(string name)
    {
        int i = controller?.IndexOf(name) ?? -1;
        if (i >= 0) return values[i];
        return looseValues.TryGetValue(name, out var v) ? v : 0f;
    }

    /// <summary>The index of a declared parameter of the wanted kind; -1 (after a warning, once per name) otherwise.</summary>
    int Find(string name, AnimatorParameterType type)
    {
        int i = controller?.IndexOf(name) ?? -1;
        if (i >= 0 && controller!.Parameters[i].Type == type) return i;
        if (warned.Add(name))
        {
            string where = controller == null ? "it has no controller" : i < 0 ? $"'{controller.Name}' has no such parameter" : $"it is a {controller.Parameters[i].Type} parameter";
            Object?.Scene.Log.Warn($"animator on '{Object.Name}': {type} '{name}' set, but {where}");
        }
        return -1;
    }

    protected internal override void OnActivated() => Scene.Active<Animator>().Add(this);
    protected internal override void OnDeactivated() => Scene.Active<Animator>().Remove(this);
    protected internal override void OnRemoved() => Scene.Active<Animator>().Remove(this);
}
