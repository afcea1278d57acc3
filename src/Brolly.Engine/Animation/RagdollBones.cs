/*
 * Holds one optional transform per humanoid bone in a single array, reached by HumanBone index or
 * by a named property over the same slot. RagdollBuilder.GetBones fills it from an animator, and
 * the builder reads it whenever it fills a ragdoll, so a slot changed between Ready and Build
 * changes what Build works from. Slots may stay null except Hips, without which the builder
 * throws.
 */
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>The 17 bone references a ragdoll is built on, in the builder's order.</summary>
public sealed class RagdollBones
{
    readonly Transform?[] bones = new Transform?[HumanBones.Count];

    /// <summary>
    /// The enum's numeric value is the slot, so Head is slot 4; a value outside 0 to 16 throws.
    /// </summary>
    public Transform? this[HumanBone bone] { get => bones[(int)bone]; set => bones[(int)bone] = value; }

    /// <summary>
    /// When null, the builder takes the parent of Hips instead, or Hips itself if that has none.
    /// </summary>
    public Transform? Root { get => this[HumanBone.Root]; set => this[HumanBone.Root] = value; }
    public Transform? Hips { get => this[HumanBone.Hips]; set => this[HumanBone.Hips] = value; }
    public Transform? Spine { get => this[HumanBone.Spine]; set => this[HumanBone.Spine] = value; }
    public Transform? Chest { get => this[HumanBone.Chest]; set => this[HumanBone.Chest] = value; }
    public Transform? Head { get => this[HumanBone.Head]; set => this[HumanBone.Head] = value; }
    public Transform? LeftUpperLeg { get => this[HumanBone.LeftUpperLeg]; set => this[HumanBone.LeftUpperLeg] = value; }
    public Transform? LeftLowerLeg { get => this[HumanBone.LeftLowerLeg]; set => this[HumanBone.LeftLowerLeg] = value; }
    /// <summary>
    /// Even when feet get no body, this position sets the length of the shin's collider.
    /// </summary>
    public Transform? LeftFoot { get => this[HumanBone.LeftFoot]; set => this[HumanBone.LeftFoot] = value; }
    public Transform? RightUpperLeg { get => this[HumanBone.RightUpperLeg]; set => this[HumanBone.RightUpperLeg] = value; }
    public Transform? RightLowerLeg { get => this[HumanBone.RightLowerLeg]; set => this[HumanBone.RightLowerLeg] = value; }
    public Transform? RightFoot { get => this[HumanBone.RightFoot]; set => this[HumanBone.RightFoot] = value; }
    public Transform? LeftUpperArm { get => this[HumanBone.LeftUpperArm]; set => this[HumanBone.LeftUpperArm] = value; }
    public Transform? LeftLowerArm { get => this[HumanBone.LeftLowerArm]; set => this[HumanBone.LeftLowerArm] = value; }
    public Transform? LeftHand { get => this[HumanBone.LeftHand]; set => this[HumanBone.LeftHand] = value; }
    public Transform? RightUpperArm { get => this[HumanBone.RightUpperArm]; set => this[HumanBone.RightUpperArm] = value; }
    public Transform? RightLowerArm { get => this[HumanBone.RightLowerArm]; set => this[HumanBone.RightLowerArm] = value; }
    public Transform? RightHand { get => this[HumanBone.RightHand]; set => this[HumanBone.RightHand] = value; }
}
