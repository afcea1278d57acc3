using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Rendering;

/// <summary>
/// A camera rig that follows one target in the late-frame phase: it eases its own position toward the target plus
/// an offset and turns toward the target. Put the camera (and anything that shakes it) below the rig.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 11, -9);
    /// <summary>Seconds for the rig to close most of the distance; 0 snaps.</summary>
    public float Smoothing { get; set; } = 0.25f;
    public bool LookAtTarget { get; set; } = true;
    /// <summary>Added to the target's position to get the point looked at.</summary>
    public Vector3 LookOffset { get; set; } = new(0, 0, 2f);
    /// <summary>Follow only the target's x and z (ignores jumps and sinking).</summary>
    public bool IgnoreTargetHeight { get; set; } = true;

    public void SetTarget(SceneObject? target) => Target = target?.Transform;

    public void SnapToTarget()
    {
        if (Target == null || Target.Object.IsDestroyed) return;
        Transform.Position = Desired();
        TurnToTarget();
    }

    Vector3 Focus()
    {
        var p = Target!.Position;
        if (IgnoreTargetHeight) p.Y = 0;
        return p;
    }

    Vector3 Desired() => Focus() + Offset;

    void TurnToTarget()
    {
        if (LookAtTarget) Transform.Rotation = EulerMath.LookRotation(Focus() + LookOffset - Transform.Position, Vector3.UnitY);
    }

    protected internal override void LateUpdate()
    {
        if (Target == null || Target.Object.IsDestroyed) return;
        float dt = Time.UnscaledDeltaTime;
        float k = Smoothing <= 0 ? 1f : 1f - MathF.Exp(-dt * 3f / Smoothing);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(), k);
        TurnToTarget();
    }
}
