namespace Brolly.Engine;

/// <summary>What <see cref="RagdollBuilder.Build"/> made: bodies parent first, and the joints.</summary>
public sealed class Ragdoll
{
    internal Ragdoll(List<Rigidbody> bodies, List<CharacterJoint> joints) { Bodies = bodies; Joints = joints; }
    public IReadOnlyList<Rigidbody> Bodies { get; }
    public IReadOnlyList<CharacterJoint> Joints { get; }
}
