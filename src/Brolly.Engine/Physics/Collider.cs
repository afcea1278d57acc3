using System.Numerics;

namespace Brolly.Engine;

/// <summary>A collision shape on a scene object. An object without a rigid body (on itself or an ancestor) is static.
/// A trigger reports contacts and pushes nothing.</summary>
public abstract class Collider : Component
{
    Vector3 center;
    bool isTrigger;

    public Vector3 Center { get => center; set { center = value; Scene?.Physics.OnShapeChanged(this); } }
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; Scene?.Physics.OnShapeChanged(this); } }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponentInParent<Rigidbody>();

    protected internal override void OnActivated() => Scene.Physics.OnColliderActivated(this);
    protected internal override void OnDeactivated() => Scene.Physics.OnColliderDeactivated(this);
    protected internal override void OnRemoved() => Scene.Physics.OnColliderDeactivated(this);
}

public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { size = value; Scene?.Physics.OnShapeChanged(this); } }
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; Scene?.Physics.OnShapeChanged(this); } }
}

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); Height is the whole length including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;
    public float Radius { get => radius; set { radius = value; Scene?.Physics.OnShapeChanged(this); } }
    public float Height { get => height; set { height = value; Scene?.Physics.OnShapeChanged(this); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); Scene?.Physics.OnShapeChanged(this); } }
}
