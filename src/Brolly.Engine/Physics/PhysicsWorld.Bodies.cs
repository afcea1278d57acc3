using System.Numerics;
using Brolly.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brolly.Engine.Physics;

// Scene changes (activation, new colliders, shape edits) are collected as they happen and applied in one pass
// before the next step or query, so the order in which a template adds bodies and colliders does not matter.
public sealed partial class PhysicsWorld
{
    readonly List<Vector3> offsetBuffer = new();
    readonly List<Quaternion> rotationBuffer = new();

    // ---------------------------------------------------------------- scene events

    internal void OnColliderActivated(Collider c) => QueueCollider(c);

    internal void OnColliderDeactivated(Collider c)
    {
        EndContacts(c);
        QueueCollider(c);
    }

    internal void OnShapeChanged(Collider c)
    {
        c.shapeStamp++;
        if (c.Object != null) QueueCollider(c);
    }

    internal void OnBodyActivated(Rigidbody b)
    {
        b.body ??= NewMovingBody(b);
        MarkDirty(b.body);
        QueueSubtree(b);
    }

    readonly List<Rigidbody> scratchBodies = new();

    // Contacts a readied body makes room for: a piece in a heap touches the ground and a few others.
    const int PieceContacts = 16;
    const int GroundContacts = 256;

    /// <summary>
    /// Readies what lies waiting under <paramref name="root"/> (pools, pieces a break will show, ragdolls): each rigid
    /// body gets its parked Jitter body, each collider its shape at its present scale and each joint between parked
    /// bodies its constraints, switched off, so that their first activation in play builds nothing. Call while
    /// building (a level, a pool); active things are left alone.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        scratchBodies.Clear();
        root.GetComponentsInChildren(scratchBodies, includeInactive: true);
        for (int i = 0; i < scratchBodies.Count; i++)
        {
            var b = scratchBodies[i];
            if (b.IsDestroyed || b.IsActiveAndEnabled || b.body is { InWorld: true }) continue;
            b.body ??= NewMovingBody(b);
            b.body.Colliders.EnsureCapacity(4);
            JitterRoom.ForBody(b.body.Body, PieceContacts, PieceContacts, island: true);
            PrepareShapes(b.body);
        }
        scratchBodies.Clear();
        scratchColliders.Clear();
        root.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            // A capsule of a body in play shrunk to nothing (a character sinking underground) turns ball, and back at
            // its size: the ball is made now.
            if (c is CapsuleCollider capsule && c.IsActiveAndEnabled && c.spareShape == null && c.AttachedRigidbody?.body is { } holder)
            {
                if (c.cachedInner == null)
                {
                    var now = c.Transform.LossyScale;
                    c.cachedInner = c.BuildShape(now, null, out c.cachedRotation, out c.cachedVolume);
                    c.cachedStamp = c.shapeStamp;
                    c.cachedScale = now;
                }
                c.spareShape = new ColliderShape(capsule.OtherKind(c.cachedInner), Vector3.Zero, JMatrix.Identity, c, holder, c.IsTrigger);
            }
            if (c.IsDestroyed || c.IsActiveAndEnabled || c.cachedInner != null) continue;
            var scale = c.Transform.LossyScale;
            c.cachedInner = c.BuildShape(scale, null, out var axis, out c.cachedVolume);
            c.cachedRotation = axis;
            c.cachedStamp = c.shapeStamp;
            c.cachedScale = scale;
        }
        scratchColliders.Clear();
        scratchJoints.Clear();
        root.GetComponentsInChildren(scratchJoints, includeInactive: true);
        for (int i = 0; i < scratchJoints.Count; i++) Ready(scratchJoints[i]);
        scratchJoints.Clear();
        MakeRoom(movingBodies);
    }

    readonly List<CharacterJoint> scratchJoints = new();

    /// <summary>Room in the step's own lists for every body Jitter holds, parked ones included, so that bringing
    /// them into play grows none of them.</summary>
    void MakeRoom(int bodies)
    {
        // In steps of powers of two: a build readies its pools one by one, each a little more than the last.
        bodies = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(bodies, 16));
        JitterRoom.ForWorld(world, bodies, pairs: bodies * 2);
        for (int i = 0; i < simStatics.Count; i++)
            if (simStatics[i].StaticCollider is { IsTrigger: false }) JitterRoom.ForBody(simStatics[i].Body, Math.Min(bodies, GroundContacts), 0, island: false);
        for (int i = 0; i < simBodies.Count; i++) JitterRoom.ForBody(simBodies[i].Body, PieceContacts, PieceContacts, island: true);
        simBodies.EnsureCapacity(bodies);
        dirtyBodies.EnsureCapacity(bodies);
        pendingColliders.EnsureCapacity(bodies);
        forcedBodies.EnsureCapacity(bodies);
        candidates.EnsureCapacity(bodies);
        simTriggers.EnsureCapacity(Math.Min(bodies, 64));
        int pairRoom = Math.Min(bodies, 256);
        pairs.EnsureCapacity(pairRoom); found.EnsureCapacity(pairRoom);
        pairSet.EnsureCapacity(pairRoom); foundSet.EnsureCapacity(pairRoom);
        enterEvents.EnsureCapacity(pairRoom); stayEvents.EnsureCapacity(pairRoom);
        exitEvents.EnsureCapacity(pairRoom); endedEvents.EnsureCapacity(pairRoom);
    }

    /// <summary>Makes the Jitter shapes a parked body will carry, placed as they will be when it comes in, so that
    /// its first activation reuses them.</summary>
    void PrepareShapes(PhysicsBody e)
    {
        var list = scratchColliders;
        list.Clear();
        // Placing the body gathers its whole subtree's colliders into its own list before keeping its own (a
        // ragdoll's hips carry every bone below them): room for them all.
        e.Colliders.EnsureCapacity(CollectColliders(e.Owner!, list, includeInactive: true));
        var keep = e.ComOffset;
        Measure(e, list);
        for (int i = 0; i < list.Count; i++) ShapeFor(list[i], e, offsetBuffer[i] - e.ComOffset, rotationBuffer[i]);
        e.ComOffset = keep;
        offsetBuffer.Clear(); rotationBuffer.Clear();
        list.Clear();
    }

    internal void OnBodyDeactivated(Rigidbody b)
    {
        if (b.body != null) MarkDirty(b.body);
        QueueSubtree(b);
    }

    internal void OnBodyChanged(Rigidbody b)
    {
        if (b.body is { InWorld: true } e) ApplySettings(e);
    }

    void QueueSubtree(Rigidbody b)
    {
        scratchColliders.Clear();
        b.Object.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++) QueueCollider(scratchColliders[i]);
        scratchColliders.Clear();
    }

    void QueueCollider(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        pendingColliders.Add(c);
    }

    void MarkDirty(PhysicsBody e)
    {
        if (e.Dirty || e.Removed) return;
        e.Dirty = true;
        dirtyBodies.Add(e);
    }

    // Bodies of rigid bodies (parked or simulated): what can touch, heap up and form islands in play.
    int movingBodies;

    PhysicsBody NewMovingBody(Rigidbody b)
    {
        movingBodies++;
        return new PhysicsBody(CreateParkedBody(), b, null);
    }

    Jitter2.Dynamics.RigidBody CreateParkedBody()
    {
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        return jb;
    }

    // ---------------------------------------------------------------- applying changes

    /// <summary>Applies the collected scene changes. Runs before every step and every query.</summary>
    internal void Flush()
    {
        if (pendingColliders.Count == 0 && dirtyBodies.Count == 0 && !jointsDirty) return;
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            Route(c);
        }
        pendingColliders.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var e = dirtyBodies[i];
            e.Dirty = false;
            Rebuild(e);
        }
        dirtyBodies.Clear();
        if (bodyOrderDirty) SortBodies();
        FlushJoints();
    }

    /// <summary>Marks the bodies a changed collider leaves and joins.</summary>
    void Route(Collider c)
    {
        if (c.holder != null) MarkDirty(c.holder);
        if (c.staticBody != null) MarkDirty(c.staticBody);
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
        var rb = c.AttachedRigidbody;
        if (rb != null)
        {
            if (rb.body != null) MarkDirty(rb.body);
        }
        else
        {
            if (c.staticBody == null)
            {
                c.staticBody = new PhysicsBody(CreateParkedBody(), null, c);
                // The ground under a heap of pieces and coins touches every one of them; a trigger touches nothing in Jitter.
                if (!c.IsTrigger) JitterRoom.ForBody(c.staticBody.Body, Math.Min(movingBodies, GroundContacts), 0, island: false);
            }
            MarkDirty(c.staticBody);
        }
    }

    bool ShouldSimulate(PhysicsBody e)
    {
        if (e.Owner != null) return e.Owner.IsActiveAndEnabled && !e.Owner.IsDestroyed;
        var c = e.StaticCollider!;
        return c.IsActiveAndEnabled && !c.IsDestroyed && c.AttachedRigidbody == null;
    }

    void Rebuild(PhysicsBody e)
    {
        if (e.Removed) return;
        if (ShouldSimulate(e)) { PlaceShapes(e); return; }
        Park(e);
        bool gone = e.Owner != null ? e.Owner.IsDestroyed : e.StaticCollider!.IsDestroyed || e.StaticCollider.AttachedRigidbody != null;
        if (gone) RemoveBody(e);
    }

    /// <summary>Puts the body's current colliders into Jitter around its centre of mass and brings it into the
    /// simulation if it was parked.</summary>
    void PlaceShapes(PhysicsBody e)
    {
        ClearShapes(e);
        var list = e.Colliders;
        if (e.Owner != null) CollectColliders(e.Owner, list, includeInactive: false);
        else list.Add(e.StaticCollider!);

        var t = e.Transform;
        Vector3 bodyPos = t.Position;
        Quaternion bodyRot = t.Rotation;
        Measure(e, list);
        var com = e.ComOffset;

        var jb = e.Body;
        jb.Position = bodyPos + Vector3.Transform(com, bodyRot);
        jb.Orientation = bodyRot;
        // Solid shapes first, then the inertia from them alone (triggers add no mass), then the triggers.
        int solids = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsTrigger != (pass == 1)) continue;
                var s = ShapeFor(c, e, offsetBuffer[i] - com, rotationBuffer[i]);
                c.shape = s;
                c.holder = e;
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                if (c.IsTrigger) AddTrigger(c); else solids++;
            }
            if (pass == 0 && solids > 0) jb.SetMassInertia();
        }
        if (solids == 0 && list.Count > 0) jb.SetMassInertia();
        offsetBuffer.Clear(); rotationBuffer.Clear();

        bool entering = !e.InWorld;
        e.InWorld = true;
        if (e.Owner == null) e.Parent = t.Parent;
        e.SyncedVersion = t.Version;
        e.Driven = false;
        if (e.Owner != null)
        {
            ApplySettings(e);
            if (entering)
            {
                var b = e.Owner;
                if (b.IsKinematic) { jb.Velocity = default; jb.AngularVelocity = default; }
                else { jb.Velocity = b.velocity; jb.AngularVelocity = b.angularVelocity; }
                b.velocity = b.angularVelocity = Vector3.Zero;
                simBodies.Add(e);
                bodyOrderDirty = true;
                jointsDirty = true;
            }
            jb.SetActivationState(true);
        }
        else if (entering) simStatics.Add(e);
    }

    /// <summary>The enabled colliders a rigid body carries: on its object and on descendants without a body of their own.
    /// With <paramref name="includeInactive"/>, those it may carry once switched on too (a readied ragdoll's).
    /// Returns how many the subtree holds in all.</summary>
    static int CollectColliders(Rigidbody owner, List<Collider> list, bool includeInactive)
    {
        owner.Object.GetComponentsInChildren(list, includeInactive);
        int all = list.Count;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            bool on = includeInactive ? !c.IsDestroyed : c.IsActiveAndEnabled;
            if (!on || c.AttachedRigidbody != owner) list.RemoveAt(i);
        }
        return all;
    }

    /// <summary>
    /// Where each collider of the list sits in the body's frame, into the offset and rotation buffers, and the centre
    /// of mass (the volume-weighted middle of the solid ones) into <see cref="PhysicsBody.ComOffset"/>; each shape is
    /// built, or resized in place, for its present scale. False when a shape had to be made anew (a capsule turned
    /// sphere or back): its Jitter shape no longer stands for it.
    /// </summary>
    bool Measure(PhysicsBody e, List<Collider> list)
    {
        var t = e.Transform;
        Vector3 bodyPos = t.Position;
        Quaternion toBody = Quaternion.Inverse(t.Rotation);
        offsetBuffer.Clear(); rotationBuffer.Clear();
        Vector3 com = Vector3.Zero;
        float solidVolume = 0;
        bool sameShapes = true;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var ct = c.Transform;
            var scale = ct.LossyScale;
            c.builtScale = scale;
            if (c.cachedInner == null || c.cachedStamp != c.shapeStamp || c.cachedScale != scale)
            {
                // A new scale or size resizes the shape in place, not built anew (a readied ragdoll takes its sizes
                // at the knock-out); it is out of Jitter here, or about to be placed again.
                var inner = c.BuildShape(scale, c.cachedInner, out var axis, out c.cachedVolume);
                if (inner != c.cachedInner)
                {
                    // A shape of the other kind (a capsule turned sphere): its own Jitter shape, kept from before.
                    var had = c.cachedShape;
                    c.cachedShape = c.spareShape?.OriginalShape == inner ? c.spareShape : null;
                    c.spareShape = had;
                    sameShapes = false;
                }
                c.cachedInner = inner;
                c.cachedRotation = axis;
                c.cachedStamp = c.shapeStamp;
                c.cachedScale = scale;
            }
            var offset = Vector3.Transform(ct.TransformPoint(c.Center) - bodyPos, toBody);
            offsetBuffer.Add(offset);
            rotationBuffer.Add(Quaternion.Normalize(toBody * ct.Rotation * c.cachedRotation));
            if (!c.IsTrigger) { com += offset * c.cachedVolume; solidVolume += c.cachedVolume; }
        }
        e.ComOffset = e.Owner != null && solidVolume > 0 ? com / solidVolume : Vector3.Zero;
        return sameShapes;
    }

    /// <summary>The collider's Jitter shape at this place in its body: the one it had, moved if need be, or a new one.</summary>
    static ColliderShape ShapeFor(Collider c, PhysicsBody e, Vector3 offset, Quaternion rotation)
    {
        var s = c.cachedShape;
        if (s != null && s.Holder == e && s.IsTrigger == c.IsTrigger && s.OriginalShape == c.cachedInner)
        {
            if (c.cachedOffset == offset && c.cachedRotation2 == rotation) return s;
            s.Translation = offset;
            s.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        else s = c.cachedShape = new ColliderShape(c.cachedInner!, offset, JMatrix.CreateFromQuaternion(rotation), c, e, c.IsTrigger);
        c.cachedOffset = offset;
        c.cachedRotation2 = rotation;
        return s;
    }

    /// <summary>
    /// A rigid body whose colliders only changed scale (a swell, a shrink under the ground) keeps its shapes in
    /// Jitter: each is resized and placed anew where it is, the centre of mass and the mass worked out again, as
    /// <see cref="PlaceShapes"/> would leave them, without taking the shapes out and putting them back each frame.
    /// False, with nothing left half done that <see cref="PlaceShapes"/> does not redo, when anything else changed.
    /// </summary>
    bool ResizeInPlace(PhysicsBody e)
    {
        var list = e.Colliders;
        var jb = e.Body;
        if (e.Owner == null || !e.InWorld || list.Count == 0 || jb.Shapes.Count != list.Count) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.holder != e || c.shape == null || !c.IsActiveAndEnabled || c.cachedStamp != c.shapeStamp
                || c.cachedInner == null || c.shape.OriginalShape != c.cachedInner || c.shape.IsTrigger != c.IsTrigger)
                return false;
        }
        if (!Measure(e, list)) { offsetBuffer.Clear(); rotationBuffer.Clear(); return false; }
        var com = e.ComOffset;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var offset = offsetBuffer[i] - com;
            var rotation = rotationBuffer[i];
            if (c.cachedOffset == offset && c.cachedRotation2 == rotation) continue;
            c.shape!.Translation = offset;
            c.shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
            c.cachedOffset = offset;
            c.cachedRotation2 = rotation;
        }
        offsetBuffer.Clear(); rotationBuffer.Clear();
        var t = e.Transform;
        jb.Position = t.Position + Vector3.Transform(com, t.Rotation);
        jb.Orientation = t.Rotation;
        e.SyncedVersion = t.Version;
        e.Driven = false;
        ApplySettings(e);
        jb.SetActivationState(true);
        return true;
    }

    /// <summary>Takes the body out of the simulation without removing it from Jitter (there is no way back
    /// after World.Remove): no shapes, static, nothing to step.</summary>
    void Park(PhysicsBody e)
    {
        ClearShapes(e);
        if (!e.InWorld) return;
        e.InWorld = false;
        e.Driven = false;
        if (e.Owner != null)
        {
            e.Owner.velocity = e.Owner.angularVelocity = Vector3.Zero;
            simBodies.Remove(e);
            jointsDirty = true;
        }
        else simStatics.Remove(e);
        if (e.Body.MotionType != MotionType.Static) e.Body.MotionType = MotionType.Static;
    }

    void ClearShapes(PhysicsBody e)
    {
        var list = e.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.holder != e) continue;
            if (c.shape != null && c.shape.IsTrigger) simTriggers.Remove(c);
            c.shape = null;
            c.holder = null;
        }
        list.Clear();
        // One at a time, last first, as Jitter's own ClearShapes takes them out, but without the set of ids and the
        // boxed enumerator it makes on every call (a pooled coin comes and goes many times a throw).
        var jb = e.Body;
        for (int i = jb.Shapes.Count - 1; i >= 0; i--) jb.RemoveShape(jb.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    void RemoveBody(PhysicsBody e)
    {
        DropJointsOf(e);
        e.Removed = true;
        if (e.Owner != null) movingBodies--;
        world.Remove(e.Body);
        if (e.Owner != null) { if (e.Owner.body == e) e.Owner.body = null; }
        else if (e.StaticCollider!.staticBody == e) e.StaticCollider.staticBody = null;
    }

    void ApplySettings(PhysicsBody e)
    {
        var b = e.Owner!;
        var jb = e.Body;
        var type = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type) { jb.MotionType = type; e.Driven = false; }
        jb.AffectedByGravity = b.UseGravity;
        jb.AllowedMotion = b.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (jb.Shapes.Count > 0) jb.SetMassInertia(b.Mass);
        else
        {
            // A body without colliders (a joint anchor) still needs a sensible inertia: a unit sphere's.
            var inertia = JSymmetricMatrix.Identity * (0.4f * b.Mass * 0.25f);
            jb.SetMassInertia(inertia, b.Mass);
        }
        e.Group = b.CollisionGroup;
        ApplyDamping(e);
    }

    void ApplyDamping(PhysicsBody e)
    {
        var b = e.Owner!;
        float h = dampingStep > 0 ? dampingStep : scene.Time.PhysicsStepLength;
        e.Body.Damping = (DampingPerStep(b.Drag, h), DampingPerStep(b.AngularDrag, h));
    }

    /// <summary>Jitter damps by a factor per step; drag is per second, so the factor follows the step length.</summary>
    static float DampingPerStep(float drag, float h) => Math.Clamp(drag * h / (1f + drag * h), 0f, 1f);

    // ---------------------------------------------------------------- write-back order

    static readonly Comparison<PhysicsBody> ParentsFirst = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    void SortBodies()
    {
        bodyOrderDirty = false;
        for (int i = 0; i < simBodies.Count; i++)
        {
            int depth = 0;
            simBodies[i].Parent = simBodies[i].Transform.Parent;
            for (var p = simBodies[i].Parent; p != null; p = p.Parent) depth++;
            simBodies[i].Depth = depth;
        }
        simBodies.Sort(ParentsFirst);
    }
}
