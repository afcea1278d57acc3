using System.Numerics;

namespace Brolly.Engine;

/// <summary>The scene's physics, a thin layer over Jitter2. (Being filled in: bodies, contacts and queries.)</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Whether queries count triggers when a call does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    readonly bool[,] ignore = new bool[32, 32];
    public void SetCollides(int layerA, int layerB, bool collide) { ignore[layerA, layerB] = !collide; ignore[layerB, layerA] = !collide; }
    public bool Collides(int layerA, int layerB) => !ignore[layerA, layerB];

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        return false;
    }

    internal void Simulate(float dt) { }
    internal void DispatchContacts() { }

    internal void OnColliderActivated(Collider c) { }
    internal void OnColliderDeactivated(Collider c) { }
    internal void OnShapeChanged(Collider c) { }
    internal void OnBodyActivated(Rigidbody b) { }
    internal void OnBodyDeactivated(Rigidbody b) { }
    internal void OnBodyChanged(Rigidbody b) { }
    internal void OnJointActivated(CharacterJoint j) { }
    internal void OnJointDeactivated(CharacterJoint j) { }
    internal Vector3 GetVelocity(Rigidbody b) => b.velocity;
    internal void SetVelocity(Rigidbody b, Vector3 v) => b.velocity = v;
    internal Vector3 GetAngularVelocity(Rigidbody b) => b.angularVelocity;
    internal void SetAngularVelocity(Rigidbody b, Vector3 v) => b.angularVelocity = v;
    internal void AddForce(Rigidbody b, Vector3 f, ForceMode mode) { }
    internal void AddTorque(Rigidbody b, Vector3 t, ForceMode mode) { }
    internal void AddExplosionForce(Rigidbody b, float strength, Vector3 center, float radius, float up, ForceMode mode) { }

    public void Dispose() { }
}
