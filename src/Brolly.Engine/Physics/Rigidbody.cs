using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Physics;

/// <summary>A body simulated by physics. Kinematic bodies follow their transforms; dynamic bodies write theirs back
/// after every step. Deactivating the object takes the body out of the simulation; it comes back at rest.</summary>
public sealed class Rigidbody : Component
{
    // Velocity while the body is out of the simulation (applied when it comes back), and forces waiting for the
    // next physics step.
    internal Vector3 velocity, angularVelocity;
    internal Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    internal bool hasPending;
    internal PhysicsBody? body;

    float mass = 1f, drag, angularDrag = 0.05f;
    bool isKinematic, useGravity = true, freezeRotation;
    int collisionGroup;

    public float Mass { get => mass; set { mass = MathF.Max(1e-4f, value); Object?.Scene.Physics.OnBodyChanged(this); } }
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; Object?.Scene.Physics.OnBodyChanged(this); } }
    public bool UseGravity { get => useGravity; set { if (useGravity == value) return; useGravity = value; Object?.Scene.Physics.OnBodyChanged(this); } }
    /// <summary>Linear drag per second: the velocity shrinks by 1/(1 + drag·dt) every step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0, value); Object?.Scene.Physics.OnBodyChanged(this); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0, value); Object?.Scene.Physics.OnBodyChanged(this); } }
    /// <summary>Keeps the body upright: physics moves it but never turns it (a character's capsule).</summary>
    public bool FreezeRotation { get => freezeRotation; set { if (freezeRotation == value) return; freezeRotation = value; Object?.Scene.Physics.OnBodyChanged(this); } }

    /// <summary>Bodies sharing a non-zero group never collide with each other (the bones of one ragdoll);
    /// 0 = no group. Triggers between them are not reported either.</summary>
    public int CollisionGroup { get => collisionGroup; set { if (collisionGroup == value) return; collisionGroup = value; Object?.Scene.Physics.OnBodyChanged(this); } }

    public Vector3 Velocity { get => Scene.Physics.GetVelocity(this); set => Scene.Physics.SetVelocity(this, value); }
    public Vector3 AngularVelocity { get => Scene.Physics.GetAngularVelocity(this); set => Scene.Physics.SetAngularVelocity(this, value); }

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => body is { InWorld: true };
    /// <summary>True when Jitter has put the body to sleep (it rests and costs nothing until touched).</summary>
    public bool IsSleeping => body is { InWorld: true } b && !b.Body.IsActive;
    /// <summary>World position of the centre of mass (the middle of its solid colliders).</summary>
    public Vector3 WorldCenterOfMass => Scene.Physics.GetCenterOfMass(this);

    public void WakeUp() { if (body is { InWorld: true } b) b.Body.SetActivationState(true); }

    /// <summary>Force and Acceleration act over the next physics step; Impulse and VelocityChange act at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Scene.Physics.AddForce(this, force, mode);

    /// <summary>A Force-mode torque acts for one physics step and is divided by the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Scene.Physics.AddTorque(this, torque, mode);

    /// <summary>Radial push: full strength at the centre, falling linearly to zero at the radius; the direction is
    /// lifted as if the centre lay <paramref name="upwardsModifier"/> lower.</summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
        => Scene.Physics.AddExplosionForce(this, strength, center, radius, upwardsModifier, mode);

    protected internal override void OnActivated() => Scene.Physics.OnBodyActivated(this);
    protected internal override void OnDeactivated() => Scene.Physics.OnBodyDeactivated(this);
    protected internal override void OnRemoved() => Scene.Physics.OnBodyDeactivated(this);
}
