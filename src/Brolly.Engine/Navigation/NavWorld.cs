using System.Numerics;

namespace Brolly.Engine;

/// <summary>The walkable area of a level and path queries over it. (Being filled in.)</summary>
public sealed partial class NavWorld
{
    readonly Scene scene;
    internal NavWorld(Scene scene) => this.scene = scene;
}

/// <summary>Moves its object along paths on the walkable area toward a destination. (Being filled in.)</summary>
public sealed partial class NavAgent : Behaviour
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;
    public Vector3 Destination { get; set; }
}
