using System.Numerics;

namespace Brolly.Engine;

/// <summary>A point of a spline: a position, two tangents, a normal and a size.</summary>
public struct SplinePoint
{
    public Vector3 Position;
    public Vector3 Tangent;
    public Vector3 Tangent2;
    public Vector3 Normal;
    public float Size;

    /// <summary>Moves the point and both its tangents by the same offset.</summary>
    public void SetPosition(Vector3 p)
    {
        var d = p - Position;
        Position = p;
        Tangent += d;
        Tangent2 += d;
    }
}

/// <summary>A smooth curve through its points. (Being filled in: evaluation by arc length.)</summary>
public sealed partial class Spline : Component
{
    SplinePoint[] points = Array.Empty<SplinePoint>();

    public int PointCount => points.Length;

    /// <summary>Point i in world space.</summary>
    public SplinePoint GetPoint(int index) => points[index];

    /// <summary>Replaces all points; the array is in world space.</summary>
    public void SetPoints(SplinePoint[] worldPoints) => points = (SplinePoint[])worldPoints.Clone();
}
