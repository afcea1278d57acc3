using System.Numerics;
using Brolly.Engine.Scenes;
using Jitter2;

namespace Brolly.Engine.Physics;

/// <summary>
/// The scene's physics, a thin layer over Jitter2: one Jitter body per rigid body (its colliders and those of
/// descendants without a body of their own form one compound) and one static Jitter body per collider without a
/// rigid body. Each step: pending scene changes are applied, kinematic and moved static bodies follow their
/// transforms, forces become velocity changes, Jitter steps (deterministic solver, single thread), dynamic bodies
/// write their pose back, and the trigger pass finds the overlapping pairs. Objects out of the simulation are
/// parked (no shapes, static) so they cost nothing.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body whose transform jumped farther than this in one step is teleported, not swept
    /// (a pooled object put somewhere new should not shove everything in between).</summary>
    public const float KinematicTeleportDistance = 2f;

    readonly Scene scene;
    readonly World world;
    readonly uint[] layerMasks = new uint[32];

    readonly List<PhysicsBody> simBodies = new();   // dynamic and kinematic bodies in the world, parents first
    readonly List<PhysicsBody> simStatics = new();
    readonly List<Collider> pendingColliders = new();
    readonly List<PhysicsBody> dirtyBodies = new();
    readonly List<Rigidbody> forcedBodies = new();
    readonly List<Collider> scratchColliders = new();
    float dampingStep = -1f;
    bool bodyOrderDirty;
    bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        Array.Fill(layerMasks, uint.MaxValue);
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new Vector3(0, -9.81f, 0),
            SubstepCount = 2,
            BroadPhaseFilter = new CollisionFilter(layerMasks),
        };
        rayPre = RayPre;
        rayPost = RayPost;
        // A Jitter whose insides moved on makes no room ahead: the scene's log says so, play goes on.
        JitterRoom.Report(scene.Log);
    }

    /// <summary>The Jitter world underneath, for engine code that needs a query this layer does not offer.</summary>
    internal World Jitter => world;

    public Vector3 Gravity { get => world.Gravity; set => world.Gravity = value; }

    /// <summary>Solver substeps per physics step (2 by default: stacks and ragdolls hold together at 0.02 s).</summary>
    public int SubstepCount { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    /// <summary>Steps on Jitter's worker threads. Off by default: the game's scenes are small and a threaded step
    /// has a fixed cost of its own; the deterministic solver gives the same result either way.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether queries count triggers when a call does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Dynamic and kinematic bodies taking part in the simulation.</summary>
    public int SimulatedBodyCount => simBodies.Count;
    /// <summary>Static colliders taking part in the simulation.</summary>
    public int SimulatedStaticCount => simStatics.Count;

    // ---------------------------------------------------------------- layer matrix

    /// <summary>Whether objects on the two layers meet, for contacts and triggers alike.</summary>
    public void SetCollides(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (collide) { layerMasks[layerA] |= 1u << layerB; layerMasks[layerB] |= 1u << layerA; }
        else { layerMasks[layerA] &= ~(1u << layerB); layerMasks[layerB] &= ~(1u << layerA); }
    }

    public bool Collides(int layerA, int layerB) => (layerMasks[layerA & 31] & (1u << (layerB & 31))) != 0;

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

    // ---------------------------------------------------------------- the step

    internal void Simulate(float dt)
    {
        Flush();
        if (dt != dampingStep)
        {
            dampingStep = dt;
            for (int i = 0; i < simBodies.Count; i++) ApplyDamping(simBodies[i]);
        }
        FollowTransforms(dt);
        ApplyPendingForces(dt);
        // Nothing can move without a rigid body, and no trigger pair lacks one.
        if (simBodies.Count == 0) { ClearContacts(); return; }
        if (bodyOrderDirty) SortBodies();
        using (scene.Allocations.Measure(FrameAllocations.Stage.JitterStep)) world.Step(dt, MultiThreaded);
        WritePoses();
        FindContacts();
    }

    /// <summary>Before the step: kinematic bodies are driven toward their transforms (so they push what they meet),
    /// and static or dynamic bodies whose transforms were set by the game jump there.</summary>
    void FollowTransforms(float dt)
    {
        for (int i = 0; i < simBodies.Count; i++)
        {
            var e = simBodies[i];
            var t = e.Transform;
            int version = t.Version;
            if (version == e.SyncedVersion)
            {
                if (e.Driven) { e.Body.Velocity = default; e.Body.AngularVelocity = default; e.Driven = false; }
                continue;
            }
            if (t.Parent != e.Parent) { e.Parent = t.Parent; bodyOrderDirty = true; }
            if (ScaleChanged(e)) { if (!ResizeInPlace(e)) PlaceShapes(e); continue; }
            e.SyncedVersion = version;
            var rot = t.Rotation;
            var target = t.Position + Vector3.Transform(e.ComOffset, rot);
            var jb = e.Body;
            if (e.IsKinematic)
            {
                var delta = target - (Vector3)jb.Position;
                if (delta.Length() > KinematicTeleportDistance)
                {
                    jb.Position = target; jb.Orientation = rot;
                    jb.Velocity = default; jb.AngularVelocity = default;
                    e.Driven = false;
                    continue;
                }
                if (!jb.IsActive) jb.SetActivationState(true);
                jb.Velocity = delta / dt;
                jb.AngularVelocity = AngularVelocityBetween(jb.Orientation, rot, dt);
                e.Driven = true;
            }
            else
            {
                jb.Position = target;
                jb.Orientation = rot;
                jb.SetActivationState(true);
            }
        }
        for (int i = 0; i < simStatics.Count; i++)
        {
            var e = simStatics[i];
            var t = e.Transform;
            int version = t.Version;
            if (version == e.SyncedVersion) continue;
            // Put under a rigid body: it joins that body from the next step.
            if (t.Parent != e.Parent) { e.Parent = t.Parent; QueueCollider(e.StaticCollider!); }
            if (ScaleChanged(e)) { PlaceShapes(e); continue; }
            e.SyncedVersion = version;
            e.Body.Position = t.Position;
            e.Body.Orientation = t.Rotation;
        }
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * (angle / dt);
    }

    static bool ScaleChanged(PhysicsBody e)
    {
        var cs = e.Colliders;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].Transform.LossyScale != cs[i].builtScale) return true;
        return false;
    }

    /// <summary>After the step: awake dynamic bodies write their pose back, parents before children so a child's
    /// world pose is set against its parent's new one.</summary>
    void WritePoses()
    {
        for (int i = 0; i < simBodies.Count; i++)
        {
            var e = simBodies[i];
            if (!e.IsDynamic || !e.Body.IsActive) continue;
            Quaternion rot = e.Body.Orientation;
            Vector3 pos = e.Body.Position;
            var t = e.Transform;
            t.Position = pos - Vector3.Transform(e.ComOffset, rot);
            t.Rotation = rot;
        }
        for (int i = 0; i < simBodies.Count; i++)
        {
            var e = simBodies[i];
            if (e.IsDynamic && e.Body.IsActive) e.SyncedVersion = e.Transform.Version;
        }
    }

    // ---------------------------------------------------------------- velocities and forces

    internal Vector3 GetVelocity(Rigidbody b) => b.body is { InWorld: true } e ? e.Body.Velocity : b.velocity;
    internal Vector3 GetAngularVelocity(Rigidbody b) => b.body is { InWorld: true } e ? e.Body.AngularVelocity : b.angularVelocity;

    internal void SetVelocity(Rigidbody b, Vector3 v)
    {
        if (b.body is { InWorld: true } e) { e.Body.Velocity = v; if (v != Vector3.Zero) e.Body.SetActivationState(true); }
        else b.velocity = v;
    }

    internal void SetAngularVelocity(Rigidbody b, Vector3 v)
    {
        if (b.body is { InWorld: true } e) { e.Body.AngularVelocity = v; if (v != Vector3.Zero) e.Body.SetActivationState(true); }
        else b.angularVelocity = v;
    }

    internal Vector3 GetCenterOfMass(Rigidbody b)
    {
        if (b.body is { InWorld: true } e) return e.Body.Position;
        var t = b.Transform;
        return t.Position + Vector3.Transform(b.body?.ComOffset ?? Vector3.Zero, t.Rotation);
    }

    internal void AddForce(Rigidbody b, Vector3 f, ForceMode mode)
    {
        if (b.IsKinematic || !IsFinite(f)) return;
        switch (mode)
        {
            case ForceMode.Force: b.pendingForce += f; QueueForces(b); break;
            case ForceMode.Acceleration: b.pendingAcceleration += f; QueueForces(b); break;
            case ForceMode.Impulse: AddVelocity(b, f / b.Mass); break;
            default: AddVelocity(b, f); break;
        }
    }

    internal void AddTorque(Rigidbody b, Vector3 t, ForceMode mode)
    {
        if (b.IsKinematic || !IsFinite(t)) return;
        switch (mode)
        {
            case ForceMode.Force: b.pendingTorque += t; QueueForces(b); break;
            case ForceMode.Acceleration: b.pendingAngularAcceleration += t; QueueForces(b); break;
            case ForceMode.Impulse:
                if (b.body is { InWorld: true } e) AddAngularVelocity(b, InverseInertiaTimes(e, t));
                break;
            default: AddAngularVelocity(b, t); break;
        }
    }

    internal void AddExplosionForce(Rigidbody b, float strength, Vector3 center, float radius, float up, ForceMode mode)
    {
        var p = GetCenterOfMass(b);
        float d = Vector3.Distance(center, p);
        if (radius > 0f && d >= radius) return;
        float magnitude = radius > 0f ? strength * (1f - d / radius) : strength;
        var dir = p - (center - new Vector3(0, up, 0));
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(b, dir * magnitude, mode);
    }

    void QueueForces(Rigidbody b)
    {
        if (b.hasPending) return;
        b.hasPending = true;
        forcedBodies.Add(b);
    }

    void AddVelocity(Rigidbody b, Vector3 dv)
    {
        if (b.body is { InWorld: true } e) { e.Body.Velocity += dv; e.Body.SetActivationState(true); }
        else b.velocity += dv;
    }

    void AddAngularVelocity(Rigidbody b, Vector3 dw)
    {
        if (b.body is { InWorld: true } e) { e.Body.AngularVelocity += dw; e.Body.SetActivationState(true); }
        else b.angularVelocity += dw;
    }

    /// <summary>World inverse inertia times a vector: R · I⁻¹ · Rᵀ · v.</summary>
    static Vector3 InverseInertiaTimes(PhysicsBody e, Vector3 v)
    {
        Quaternion q = e.Body.Orientation;
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        var m = e.Body.InverseInertia;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    /// <summary>Forces become velocity changes for this one step, applied before it: Jitter's own force
    /// accumulator would only act a step later.</summary>
    void ApplyPendingForces(float dt)
    {
        for (int i = 0; i < forcedBodies.Count; i++)
        {
            var b = forcedBodies[i];
            if (b.body is { InWorld: true } e && e.IsDynamic)
            {
                var dv = (b.pendingForce / b.Mass + b.pendingAcceleration) * dt;
                var dw = (InverseInertiaTimes(e, b.pendingTorque) + b.pendingAngularAcceleration) * dt;
                if (dv != Vector3.Zero) e.Body.Velocity += dv;
                if (dw != Vector3.Zero) e.Body.AngularVelocity += dw;
                e.Body.SetActivationState(true);
            }
            b.pendingForce = b.pendingAcceleration = b.pendingTorque = b.pendingAngularAcceleration = Vector3.Zero;
            b.hasPending = false;
        }
        forcedBodies.Clear();
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
