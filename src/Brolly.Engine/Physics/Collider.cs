using System.Numerics;
using Brolly.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Brolly.Engine.Physics;

/// <summary>A collision shape on a scene object. An object without a rigid body (on itself or an ancestor) is static.
/// A trigger reports contacts and pushes nothing. The object's world scale scales the shape.</summary>
public abstract class Collider : Component
{
    Vector3 center;
    bool isTrigger;

    // Physics bookkeeping: the Jitter shape while the collider is simulated, the body holding it, and the
    // collider's own static body when it has no rigid body.
    internal ColliderShape? shape;
    internal PhysicsBody? holder;
    internal PhysicsBody? staticBody;
    internal bool pending;
    internal Vector3 builtScale;
    // The last shape built, kept so a pooled object coming back unchanged reuses it instead of allocating.
    internal int shapeStamp, cachedStamp = -1;
    internal Vector3 cachedScale, cachedOffset;
    internal Quaternion cachedRotation, cachedRotation2;
    internal float cachedVolume;
    internal RigidBodyShape? cachedInner;
    internal ColliderShape? cachedShape;
    // The Jitter shape of the other kind, for a collider whose shape changes kind with its scale.
    internal ColliderShape? spareShape;

    public Vector3 Center { get => center; set { center = value; Object?.Scene.Physics.OnShapeChanged(this); } }
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; Object?.Scene.Physics.OnShapeChanged(this); } }

    /// <summary>The rigid body this collider moves with: on its own object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider takes part in the simulation (its shape is in the Jitter world).</summary>
    public bool IsSimulated => shape != null;

    /// <summary>World-space bounds of the simulated shape; empty (zero size at the object) when not simulated.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            if (shape == null) { var p = Transform.Position; return (p, p); }
            var b = shape.WorldBoundingBox;
            return (b.Min, b.Max);
        }
    }

    /// <summary>The Jitter shape for the given world scale, in the collider's own frame (centred on the
    /// collider's origin; <paramref name="axis"/> turns Jitter's shape axis onto ours).</summary>
    /// <summary>The shape at this scale; <paramref name="reuse"/>, the one built before, is resized in place when it
    /// is of the right kind (a scale tween then builds nothing).</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axis, out float volume);

    internal const float MinSize = 1e-3f;

    protected internal override void OnActivated() => Scene.Physics.OnColliderActivated(this);
    protected internal override void OnDeactivated() => Scene.Physics.OnColliderDeactivated(this);
    protected internal override void OnRemoved() => Scene.Physics.OnColliderDeactivated(this);
}
