using System.Numerics;

namespace Brolly.Engine.Splines;

/// <summary>A point of a spline: a position, two tangents, a normal and a size. The tangents are handle positions
/// (the incoming one, then the outgoing one); a handle that sits on the position itself means "work it out from the
/// neighbours".</summary>
public struct SplinePoint
{
    public Vector3 Position;
    public Vector3 Tangent;
    public Vector3 Tangent2;
    public Vector3 Normal;
    public float Size;

    public SplinePoint(Vector3 position, float size = 1f)
    {
        Position = position;
        Tangent = position;
        Tangent2 = position;
        Normal = Vector3.UnitY;
        Size = size;
    }

    /// <summary>Moves the point and both its tangents by the same offset.</summary>
    public void SetPosition(Vector3 p)
    {
        var d = p - Position;
        Position = p;
        Tangent += d;
        Tangent2 += d;
    }
}
