using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brolly.Engine.Physics;

/// <summary>A collider's shape in Jitter, placed in its body's frame, knowing the collider it stands for
/// (Jitter shapes carry no user data of their own).</summary>
sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;
    public readonly PhysicsBody Holder;
    public readonly bool IsTrigger;

    public ColliderShape(RigidBodyShape inner, in JVector translation, in JMatrix rotation, Collider collider, PhysicsBody holder, bool isTrigger)
        : base(inner, translation, rotation)
    {
        Collider = collider;
        Holder = holder;
        IsTrigger = isTrigger;
    }
}
