using Brolly.Engine.Physics;

namespace Brolly.Engine.Animation;

/// <summary>What <see cref="RagdollBuilder"/> made on a rig: bodies parent first, and the joints. A ragdoll readied
/// with <see cref="RagdollBuilder.Ready"/> holds its components switched off until <see cref="RagdollBuilder.Build(Ragdoll)"/>
/// brings it into play; the bones and options it was readied with are the ones it is built from.</summary>
public sealed class Ragdoll
{
    internal readonly List<Rigidbody> bodies = new(HumanBones.Count);
    internal readonly List<CharacterJoint> joints = new(HumanBones.Count);
    // Each bone's body, or none: the joints look their parent body up here.
    internal readonly Rigidbody?[] bodyOf = new Rigidbody?[HumanBones.Count];
    // Each bone's collider and joint as this ragdoll made them: bringing it into play sets these, never a collider or
    // joint the rig had of its own.
    internal readonly Collider?[] colliderOf = new Collider?[HumanBones.Count];
    internal readonly CharacterJoint?[] jointOf = new CharacterJoint?[HumanBones.Count];

    internal Ragdoll(RagdollBones bones, RagdollOptions options) { Bones = bones; Options = options; }

    public RagdollBones Bones { get; }
    public RagdollOptions Options { get; }
    public IReadOnlyList<Rigidbody> Bodies => bodies;
    public IReadOnlyList<CharacterJoint> Joints => joints;
}
