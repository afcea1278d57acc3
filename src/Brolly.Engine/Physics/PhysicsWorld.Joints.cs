using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Brolly.Engine.Physics;

// Character joints become three Jitter constraints (ball socket, swing cone, twist limit). They exist while both
// bodies are in the simulation and are switched off, not dropped, while either is parked. A joint readied with its
// parked bodies (a ragdoll waiting for its knock-out) has its constraints made then, switched off; a changed setting
// has them initialised again from the poses of the moment they are next switched on, rather than made anew.
public sealed partial class PhysicsWorld
{
    readonly List<CharacterJoint> joints = new();
    bool jointsDirty;

    internal void OnJointActivated(CharacterJoint j)
    {
        // The pending flag mirrors membership of the list, so repeated activation can't add a
        // joint twice.
        if (!j.pending) { j.pending = true; joints.Add(j); }
        jointsDirty = true;
    }

    internal void OnJointDeactivated(CharacterJoint j) => jointsDirty = true;

    internal void OnJointChanged(CharacterJoint j)
    {
        j.stale = true;
        jointsDirty = true;
    }

    void FlushJoints()
    {
        if (!jointsDirty) return;
        jointsDirty = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            Evaluate(j);
            // Stepping i back keeps the joint that slides into this slot from being skipped.
            if (j.IsDestroyed) { j.pending = false; joints.RemoveAt(i--); }
        }
    }

    void Evaluate(CharacterJoint j)
    {
        var a = j.IsDestroyed ? null : j.GetComponent<Rigidbody>()?.body;
        var b = j.ConnectedBody is { IsDestroyed: false } cb ? cb.body : null;
        if (j.socket != null && (j.bodyA != a || j.bodyB != b)) RemoveConstraints(j);
        bool want = j.IsActiveAndEnabled && a is { InWorld: true } && (j.ConnectedBody == null || (b is { InWorld: true } && b != a));
        if (!want)
        {
            if (j.IsDestroyed) RemoveConstraints(j);
            else SetEnabled(j, false);
            return;
        }
        if (j.socket == null) { Create(j, a!, j.ConnectedBody == null ? null : b); Initialize(j); }
        else
        {
            if (j.stale)
            {
                Initialize(j);
                // As a joint made anew would: the bodies it holds wake up to the new rest pose.
                j.socket.Body1.SetActivationState(true);
                j.socket.Body2.SetActivationState(true);
            }
            SetEnabled(j, true);
        }
    }

    void Create(CharacterJoint j, PhysicsBody a, PhysicsBody? b)
    {
        var body1 = b?.Body ?? world.NullBody;
        var body2 = a.Body;
        j.socket = world.CreateConstraint<BallSocket>(body1, body2);
        j.cone = world.CreateConstraint<ConeLimit>(body1, body2);
        j.twist = world.CreateConstraint<TwistAngle>(body1, body2);
        j.bodyA = a;
        j.bodyB = b;
    }

    /// <summary>Makes the constraints of a joint whose bodies are both parked, switched off, so that bringing them
    /// into play makes none; they take their rest pose when they are switched on.</summary>
    void Ready(CharacterJoint j)
    {
        if (j.IsDestroyed || j.socket != null) return;
        var a = j.GetComponent<Rigidbody>()?.body;
        var b = j.ConnectedBody is { IsDestroyed: false } cb ? cb.body : null;
        if (a == null || a.InWorld || (j.ConnectedBody != null && (b == null || b.InWorld || b == a))) return;
        Create(j, a, j.ConnectedBody == null ? null : b);
        SetEnabled(j, false);
        j.stale = true;
        if (!j.pending) { j.pending = true; joints.Add(j); }
    }

    /// <summary>Sets the constraints from the joint's settings and the bodies' poses of this moment, as made anew.</summary>
    void Initialize(CharacterJoint j)
    {
        j.stale = false;
        var t = j.Transform;
        var anchor = t.TransformPoint(j.Anchor);
        var axis = t.TransformDirection(j.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        float swing = Math.Clamp(MathF.Max(j.Swing1Limit, j.Swing2Limit), 0.5f, 179f);
        float low = Math.Clamp(MathF.Min(j.LowTwistLimit, j.HighTwistLimit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(j.LowTwistLimit, j.HighTwistLimit), -179f, 179f);

        var socket = j.socket!;
        var cone = j.cone!;
        var twist = j.twist!;
        socket.Initialize(anchor);
        cone.Initialize(axis, AngularLimit.FromDegree(0, swing));
        twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        socket.ResetWarmStart();
        cone.ResetWarmStart();
        twist.ResetWarmStart();
        if (j.EnableProjection)
        {
            // Stiffer and quicker to correct drift: our stand-in for projecting the bodies back.
            socket.Softness = 1e-6f; socket.Bias = 0.4f;
            cone.Softness = 1e-4f; cone.Bias = 0.3f;
            twist.Softness = 1e-4f; twist.Bias = 0.3f;
        }
    }

    static void SetEnabled(CharacterJoint j, bool on)
    {
        if (j.socket == null || j.socket.IsEnabled == on) return;
        j.socket.IsEnabled = on;
        j.cone!.IsEnabled = on;
        j.twist!.IsEnabled = on;
    }

    void RemoveConstraints(CharacterJoint j)
    {
        if (j.socket == null) return;
        world.Remove(j.socket);
        world.Remove(j.cone!);
        world.Remove(j.twist!);
        j.socket = null; j.cone = null; j.twist = null;
        j.bodyA = j.bodyB = null;
    }

    /// <summary>A body is about to leave Jitter for good: its joints let go first.</summary>
    void DropJointsOf(PhysicsBody e)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // The joint stays listed and the flag is raised, so the next flush can rebuild it.
            if (j.bodyA == e || j.bodyB == e) { RemoveConstraints(j); jointsDirty = true; }
        }
    }
}
