using System.Numerics;

namespace Brolly.Engine;

/// <summary>A ball-socket joint with swing and twist limits between this object's body and a connected body.</summary>
public sealed class CharacterJoint : Component
{
    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>Twist axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public Vector3 SwingAxis { get; set; } = Vector3.UnitX;
    public float LowTwistLimit { get; set; } = -20f;
    public float HighTwistLimit { get; set; } = 20f;
    public float Swing1Limit { get; set; } = 40f;
    public float Swing2Limit { get; set; } = 40f;
    /// <summary>Pulls bodies that drift too far out of the limits back.</summary>
    public bool EnableProjection { get; set; }
    public bool EnablePreprocessing { get; set; } = true;

    protected internal override void OnActivated() => Scene.Physics.OnJointActivated(this);
    protected internal override void OnDeactivated() => Scene.Physics.OnJointDeactivated(this);
    protected internal override void OnRemoved() => Scene.Physics.OnJointDeactivated(this);
}
