using System.Numerics;

namespace Brolly.Engine;

/// <summary>A body simulated by physics. Kinematic bodies follow their transforms; dynamic bodies write theirs back
/// after every step. Deactivating the object takes the body out of the simulation.</summary>
public sealed class Rigidbody : Component
{
    internal Vector3 velocity, angularVelocity;
    float mass = 1f;
    bool isKinematic, useGravity = true;

    public float Mass { get => mass; set { mass = MathF.Max(1e-4f, value); Scene?.Physics.OnBodyChanged(this); } }
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; Scene?.Physics.OnBodyChanged(this); } }
    public bool UseGravity { get => useGravity; set { if (useGravity == value) return; useGravity = value; Scene?.Physics.OnBodyChanged(this); } }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    public Vector3 Velocity { get => Scene.Physics.GetVelocity(this); set => Scene.Physics.SetVelocity(this, value); }
    public Vector3 AngularVelocity { get => Scene.Physics.GetAngularVelocity(this); set => Scene.Physics.SetAngularVelocity(this, value); }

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
