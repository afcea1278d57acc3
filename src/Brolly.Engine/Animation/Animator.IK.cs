/*
 * Bends the arms and legs of an already posed rig toward goals that receivers set anew each frame.
 * Advance calls RunIK after Pose, so it starts from the clip's pose. RunIK zeroes the weights,
 * calls the enabled IAnimatorIK components, which answer through the public setters, and then has
 * Solve adjust one limb at a time. The setters, RunIK and Solve share the goals array, so a weight
 * set outside that callback is wiped before Solve could read it.
 */
using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

public sealed partial class Animator
{
    struct Goal
    {
        public float PositionWeight, RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    /// <summary>
    /// One slot per limb, indexed by the IKGoal value. Only the weights are cleared each pass;
    /// Position and Rotation keep their last values.
    /// </summary>
    readonly Goal[] goals = new Goal[4];
    IAnimatorIK[]? ikReceivers;
    // The IK receivers are gathered again only when the object's components change.
    int receiversVersion = -1;

    // Goals hold for one pass: a receiver that sets nothing this frame leaves the limb to the clip.
    public void SetIKPositionWeight(IKGoal goal, float weight) => goals[(int)goal].PositionWeight = Fraction.Clamp(weight);
    public void SetIKRotationWeight(IKGoal goal, float weight) => goals[(int)goal].RotationWeight = Fraction.Clamp(weight);
    /// <summary>
    /// A position with a NaN or infinite component is dropped and the previous target stays.
    /// </summary>
    public void SetIKPosition(IKGoal goal, Vector3 position) { if (Finite(position)) goals[(int)goal].Position = position; }
    public void SetIKRotation(IKGoal goal, Quaternion rotation)
    {
        // One sum checks four components, since a NaN or infinity in any of them makes it
        // non-finite. The length test drops quaternions shorter than about 0.0001, because
        // normalizing a zero one gives NaN.
        if (float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 1e-8f)
            goals[(int)goal].Rotation = Quaternion.Normalize(rotation);
    }
    public float GetIKPositionWeight(IKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(IKGoal goal) => goals[(int)goal].RotationWeight;
    public Vector3 GetIKPosition(IKGoal goal) => goals[(int)goal].Position;
    public Quaternion GetIKRotation(IKGoal goal) => goals[(int)goal].Rotation;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void RunIK()
    {
        var list = IKReceivers();
        if (list.Length == 0 || !hasRig) return;
        for (int g = 0; g < goals.Length; g++) { goals[g].PositionWeight = 0; goals[g].RotationWeight = 0; }
        for (int i = 0; i < list.Length; i++)
        {
            // The list is cached across frames, so the enabled state has to be checked on each
            // pass.
            if (list[i] is Component { IsActiveAndEnabled: false }) continue;
            // Without catching, an exception leaves RunIK before any limb is solved. With it, the
            // other receivers still run, and goals set before the throw still count.
            if (!Scene.CatchBehaviourErrors) { list[i].OnAnimatorIK(this); continue; }
            try { list[i].OnAnimatorIK(this); }
            catch (Exception ex) { Scene.Log.Error($"OnAnimatorIK of {list[i].GetType().Name} on '{Object.Name}' failed: {ex}"); }
        }
        var root = Transform;
        var back = -root.Forward - root.Up * 0.3f;
        Solve(IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, back);
        Solve(IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, back);
        Solve(IKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, root.Forward);
        Solve(IKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, root.Forward);
    }

    void Solve(IKGoal goal, HumanBone upperBone, HumanBone middleBone, HumanBone endBone, Vector3 hint)
    {
        ref var g = ref goals[(int)goal];
        if (g.PositionWeight <= 0 && g.RotationWeight <= 0) return;
        var upper = bones[(int)upperBone];
        var middle = bones[(int)middleBone];
        var end = bones[(int)endBone];
        if (upper == null || middle == null || end == null) return;
        if (g.PositionWeight > 0)
        {
            // The weight moves the target, not the joints: with the hand at x = 0, a goal at x = 4
            // and weight 0.25, the limb reaches for x = 1.
            var target = Vector3.Lerp(end.Position, g.Position, g.PositionWeight);
            TwoBoneIK.Solve(upper, middle, end, target, hint);
        }
        // Done after the position solve, so that bending the limb cannot disturb the blended world
        // rotation.
        if (g.RotationWeight > 0) end.Rotation = Quaternion.Slerp(end.Rotation, g.Rotation, g.RotationWeight);
    }

    IAnimatorIK[] IKReceivers()
    {
        var comps = Object.Components;
        if (receiversVersion != comps.Count) { ikReceivers = null; receiversVersion = comps.Count; }
        if (ikReceivers != null) return ikReceivers;
        var list = new List<IAnimatorIK>();
        // Receivers run in component order, so when two set the same goal the later one wins.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimatorIK ik && !comps[i].IsDestroyed) list.Add(ik);
        return ikReceivers = list.ToArray();
    }
}
