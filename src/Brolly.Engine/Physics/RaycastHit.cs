/*
 * Describes one ray hit; Object and Tag read through Collider, so they need it set.
 */
using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Physics;

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly SceneObject Object => Collider.Object;
    public readonly string Tag => Collider.Object.Tag;
}
