using System.Numerics;

namespace Brolly.Engine;

/// <summary>Carries its object along a spline at a speed in units per second while following is on.
/// (Being filled in.)</summary>
public sealed partial class SplineFollower : Behaviour
{
    public Spline? Spline { get; set; }
    public bool Follow { get; set; }
    public float Speed { get; set; } = 10f;
    /// <summary>0 at the start of the spline, 1 at its end.</summary>
    public double Progress { get; set; }
    /// <summary>(sideways, up) in the spline's frame at the follower's place.</summary>
    public Vector2 Offset { get; set; }
}
