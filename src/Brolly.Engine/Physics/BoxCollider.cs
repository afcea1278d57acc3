/*
 * Turns a local size and world scale into a Jitter box and its volume, and tells the scene's
 * physics when the size changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brolly.Engine.Physics;

public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { size = value; Object?.Scene.Physics.OnShapeChanged(this); } }

    internal override RigidBodyShape BuildShape(Vector3 scale, RigidBodyShape? reuse, out Quaternion axis, out float volume)
    {
        // Mirrored or flat boxes still get positive edges: size 2 at scale -3 gives 6, size 0
        // gives MinSize.
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(MinSize));
        axis = Quaternion.Identity;
        volume = s.X * s.Y * s.Z;
        if (reuse is BoxShape same) { same.Size = s; return same; }
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
