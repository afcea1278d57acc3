using System.Numerics;

namespace Brolly.Engine.Splines;

/// <summary>What a spline looks like at one place: world position, unit direction of the curve, unit normal (the
/// frame's up), size, and the percent it was taken at.</summary>
public struct SplineSample
{
    public Vector3 Position;
    public Vector3 Direction;
    public Vector3 Normal;
    public float Size;
    public double Percent;

    /// <summary>The frame's sideways axis (right of the direction, seen from above).</summary>
    public readonly Vector3 Right => Vector3.Cross(Normal, Direction);
}
