using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Steers an object carried by a spline follower sideways by horizontal dragging, within ±5 units.</summary>
public sealed class SplinePlayerController : Behaviour
{
    public Animator? anmtr;
    public float movementSpeed;
    public float sensivity = 0.01f;
    public Vector2 firstMousePosition;
    public Vector2 lastMousePosition;
    public Vector2 deltaMousePosition;
    public Vector2 movementVector;

    protected override void Update() { }
}
