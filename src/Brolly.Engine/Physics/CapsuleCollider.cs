using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brolly.Engine.Physics;

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); Height is the whole length including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;
    public float Radius { get => radius; set { radius = value; Object?.Scene.Physics.OnShapeChanged(this); } }
    public float Height { get => height; set { height = value; Object?.Scene.Physics.OnShapeChanged(this); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); Object?.Scene.Physics.OnShapeChanged(this); } }

    internal override RigidBodyShape BuildShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axis, out float volume)
    {
        var a = Vector3.Abs(scale);
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(MinSize, MathF.Abs(radius) * across);
        float length = MathF.Abs(height) * along - 2f * r;
        // Jitter's capsule runs along its local Y.
        axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        float sphere = 4f / 3f * MathF.PI * r * r * r;
        // A capsule no longer than its width is a sphere. The shape of the other kind is kept aside: a character
        // shrinking under the ground and growing back turns from one to the other at every throw.
        if (length < MinSize)
        {
            volume = sphere;
            if (reuse is SphereShape round) { round.Radius = r; return round; }
            var ball = spare as SphereShape ?? new SphereShape(r);
            ball.Radius = r;
            spare = reuse;
            return ball;
        }
        volume = MathF.PI * r * r * length + sphere;
        if (reuse is CapsuleShape same) { same.Radius = r; same.Length = length; return same; }
        var capsule = spare as CapsuleShape ?? new CapsuleShape(r, length);
        capsule.Radius = r;
        capsule.Length = length;
        spare = reuse;
        return capsule;
    }

    // The last shape of the other kind (see BuildShape).
    RigidBodyShape? spare;

    /// <summary>The shape of the other kind than <paramref name="current"/>, kept aside for the turn (its size is set then).</summary>
    internal RigidBodyShape OtherKind(RigidBodyShape current)
    {
        if (current is CapsuleShape) return spare as SphereShape ?? (spare = new SphereShape(MinSize));
        return spare as CapsuleShape ?? (spare = new CapsuleShape(MinSize, MinSize));
    }
}
