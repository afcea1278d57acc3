/*
 * Turns a radius and a scale into a Jitter sphere, and notifies the scene's physics when the
 * radius changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brolly.Engine.Physics;

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; Object?.Scene.Physics.OnShapeChanged(this); } }

    internal override RigidBodyShape BuildShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axis, out float volume)
    {
        var a = Vector3.Abs(scale);
        // A sphere can't stretch, so the largest axis scale wins: radius 0.5 at scale (1, -3, 2)
        // gives 1.5, unless MinSize is larger.
        float r = MathF.Max(MinSize, MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        axis = Quaternion.Identity;
        volume = 4f / 3f * MathF.PI * r * r * r;
        if (reuse is SphereShape same) { same.Radius = r; return same; }
        return new SphereShape(r);
    }
}
