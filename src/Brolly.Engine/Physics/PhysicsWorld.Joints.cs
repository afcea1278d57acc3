/*
 * Keeps the list of character joints in step with the Jitter constraints that enforce them. Joint
 * callbacks mostly just set a dirty flag. FlushJoints then runs Evaluate on each listed joint,
 * which builds, enables, disables or removes its constraints according to the current state of the
 * bodies. The three constraint fields are set and cleared together, so a null socket means nothing
 * is built.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Brolly.Engine;

// Character joints become three Jitter constraints (ball socket, swing cone, twist limit). They exist while both
// bodies are in the simulation and are switched off, not dropped, while either is parked.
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
        // Limits and anchor are read only in Build, so dropping the constraints makes the next
        // flush rebuild them from the new values.
        RemoveConstraints(j);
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
        // Constraints are tied to the bodies they were created with, so a different body on either
        // side forces a rebuild.
        if (j.socket != null && (j.bodyA != a || j.bodyB != b)) RemoveConstraints(j);
        // Without a connected body the joint holds to the world; with one, that body must be
        // simulated too and differ from the joint's own.
        bool want = j.IsActiveAndEnabled && a is { InWorld: true } && (j.ConnectedBody == null || (b is { InWorld: true } && b != a));
        if (!want)
        {
            if (j.IsDestroyed) RemoveConstraints(j);
            else SetEnabled(j, false);
            return;
        }
        if (j.socket == null) Build(j, a!, j.ConnectedBody == null ? null : b);
        else SetEnabled(j, true);
    }

    void Build(CharacterJoint j, PhysicsBody a, PhysicsBody? b)
    {
        var body1 = b?.Body ?? world.NullBody;
        var body2 = a.Body;
        var t = j.Transform;
        var anchor = t.TransformPoint(j.Anchor);
        var axis = t.TransformDirection(j.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // One cone serves both swing limits, so the wider wins: 20 and 40 give 40 degrees.
        float swing = Math.Clamp(MathF.Max(j.Swing1Limit, j.Swing2Limit), 0.5f, 179f);
        // Min and max put swapped twist limits in order: low 70 and high -20 become -20..70.
        float low = Math.Clamp(MathF.Min(j.LowTwistLimit, j.HighTwistLimit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(j.LowTwistLimit, j.HighTwistLimit), -179f, 179f);

        j.socket = world.CreateConstraint<BallSocket>(body1, body2);
        j.socket.Initialize(anchor);
        j.cone = world.CreateConstraint<ConeLimit>(body1, body2);
        j.cone.Initialize(axis, AngularLimit.FromDegree(0, swing));
        j.twist = world.CreateConstraint<TwistAngle>(body1, body2);
        j.twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        if (j.EnableProjection)
        {
            // Stiffer and quicker to correct drift: our stand-in for projecting the bodies back.
            j.socket.Softness = 1e-6f; j.socket.Bias = 0.4f;
            j.cone.Softness = 1e-4f; j.cone.Bias = 0.3f;
            j.twist.Softness = 1e-4f; j.twist.Bias = 0.3f;
        }
        j.bodyA = a;
        j.bodyB = b;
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
