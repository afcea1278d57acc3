using System.Numerics;
using Brolly.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brolly.Engine.Physics;

/// <summary>One Jitter body and what the scene knows about it: the rigid body component it simulates (or the single
/// static collider it holds), its colliders and where the centre of mass sits in the body's frame.
/// Out of the simulation the body is parked: no shapes, static, costing nothing per step.</summary>
sealed class PhysicsBody
{
    public readonly JBody Body;
    public readonly Rigidbody? Owner;
    public readonly Collider? StaticCollider;
    public readonly List<Collider> Colliders = new();
    /// <summary>Centre of mass in the body transform's frame (unscaled, rotated with it).</summary>
    public Vector3 ComOffset;
    public bool InWorld;
    public bool Dirty;
    public bool Removed;
    public int SyncedVersion = -1;
    public int Depth;
    /// <summary>The transform's parent when the write-back order was last worked out.</summary>
    public Transform? Parent;
    /// <summary>A kinematic body is being driven by a velocity this step.</summary>
    public bool Driven;
    /// <summary>Snapshot of the rigid body's group, read by the collision filter.</summary>
    public int Group;

    public PhysicsBody(JBody body, Rigidbody? owner, Collider? staticCollider)
    {
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
    }

    public Transform Transform => Owner != null ? Owner.Transform : StaticCollider!.Transform;
    public bool IsStatic => Owner == null;
    public bool IsKinematic => Owner != null && Owner.IsKinematic;
    public bool IsDynamic => Owner != null && !Owner.IsKinematic;
    public long Order => Owner != null ? Owner.Order : StaticCollider!.Order;
}
