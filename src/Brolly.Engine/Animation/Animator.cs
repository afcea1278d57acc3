using System.Numerics;

namespace Brolly.Engine;

public enum IKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>Behaviours that take part in an animator's inverse-kinematics pass implement this.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(Animator animator);
}

/// <summary>
/// Animation controller of a character: named trigger, bool and float parameters and a state machine.
/// (Being filled in: states, clips, transitions, events and the IK pass.)
/// </summary>
public sealed partial class Animator : Component
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, bool> bools = new();
    readonly HashSet<string> triggers = new();

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetIKPositionWeight(IKGoal goal, float weight) { }
    public void SetIKRotationWeight(IKGoal goal, float weight) { }
    public void SetIKPosition(IKGoal goal, Vector3 position) { }
    public void SetIKRotation(IKGoal goal, Quaternion rotation) { }

    internal void Advance(float dt) { }

    protected internal override void OnActivated() => Scene.Active<Animator>().Add(this);
    protected internal override void OnDeactivated() => Scene.Active<Animator>().Remove(this);
    protected internal override void OnRemoved() => Scene.Active<Animator>().Remove(this);
}
