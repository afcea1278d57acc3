using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;

namespace Brolly.Game.Runner;

/// <summary>Steers an object carried by a spline follower sideways by horizontal dragging, within ±5 units.
/// The follower moves it forward by its own speed.</summary>
public sealed class SplinePlayerController : Behaviour
{
    public const float MaxSideOffset = 5f;

    internal float sensivity = 0.01f;
    internal Vector2 firstMousePosition;
    internal Vector2 lastMousePosition;
    internal Vector2 deltaMousePosition;
    internal Vector2 movementVector;

    SplineFollower? follower;

    protected override void Awake() => follower = GetComponent<SplineFollower>();

    protected override void Update()
    {
        if (Input.PointerDown) firstMousePosition = Input.PointerPosition;
        if (Input.PointerHeld)
        {
            lastMousePosition = Input.PointerPosition;
            deltaMousePosition = lastMousePosition - firstMousePosition;
            movementVector = sensivity * deltaMousePosition;
            follower ??= GetComponent<SplineFollower>();
            if (follower != null)
            {
                float side = Math.Clamp(follower.Offset.X + movementVector.X, -MaxSideOffset, MaxSideOffset);
                follower.Offset = new Vector2(side, 0f);
            }
            // Each frame adds only the movement since the previous one.
            firstMousePosition = lastMousePosition;
        }
        if (Input.PointerUp) lastMousePosition = Input.PointerPosition;
    }
}
