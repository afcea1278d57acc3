/*
 * Defines small value types for physics queries, a ray, a hit and a trigger choice, beside the
 * force modes.
 */
using System.Numerics;

namespace Brolly.Engine;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>Whether a query counts trigger volumes: the world's default, always, or never.</summary>
public enum QueryTriggers { UseGlobal, Collide, Ignore }

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// Distance counts in lengths of Direction, which is not normalised here: (0, 0, 2) at 3 moves
    /// 6 units.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>
    /// Needs Collider set; on a default hit this and Tag throw.
    /// </summary>
    public readonly SceneObject Object => Collider.Object;
    public readonly string Tag => Collider.Object.Tag;
}
