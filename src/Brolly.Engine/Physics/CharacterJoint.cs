using System.Numerics;
using Brolly.Engine.Scenes;
using Jitter2.Dynamics.Constraints;

namespace Brolly.Engine.Physics;

/// <summary>A ball-socket joint with swing and twist limits between this object's body and a connected body
/// (none = pinned to the world). The joint takes the bodies' poses at the moment it first comes into the
/// simulation as its rest pose; changing a setting later sets it again from the poses of the moment it next steps.
/// Both swing limits share one round cone (the larger of the two). Projection is approximated by a stiffer
/// joint (less softness, more position correction); preprocessing is kept for callers and has no effect.</summary>
public sealed class CharacterJoint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor, axis = Vector3.UnitY, swingAxis = Vector3.UnitX;
    float lowTwist = -20f, highTwist = 20f, swing1 = 40f, swing2 = 40f;
    bool projection, preprocessing = true;

    // The Jitter constraints while built.
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal PhysicsBody? bodyA, bodyB;
    internal bool pending;
    // A setting changed since the constraints were last initialised.
    internal bool stale;

    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Changed(); } }
    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Changed(); } }
    /// <summary>Twist axis in this object's local space.</summary>
    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }
    public Vector3 SwingAxis { get => swingAxis; set { swingAxis = value; Changed(); } }
    public float LowTwistLimit { get => lowTwist; set { lowTwist = value; Changed(); } }
    public float HighTwistLimit { get => highTwist; set { highTwist = value; Changed(); } }
    public float Swing1Limit { get => swing1; set { swing1 = value; Changed(); } }
    public float Swing2Limit { get => swing2; set { swing2 = value; Changed(); } }
    /// <summary>Pulls bodies that drift too far out of the limits back.</summary>
    public bool EnableProjection { get => projection; set { projection = value; Changed(); } }
    public bool EnablePreprocessing { get => preprocessing; set => preprocessing = value; }

    /// <summary>True while the joint's constraints are in the simulation and enabled.</summary>
    public bool IsSimulated => socket != null && socket.IsEnabled;
    /// <summary>Current swing (degrees between the twist axes of the two bodies); 0 when not simulated.</summary>
    public float SwingAngle => cone != null ? (float)cone.Angle.Degree : 0f;
    /// <summary>Current twist in degrees; 0 when not simulated.</summary>
    public float TwistAngle => twist != null ? (float)twist.Angle.Degree : 0f;

    void Changed() { if (Object != null) Scene.Physics.OnJointChanged(this); }

    protected internal override void OnActivated() => Scene.Physics.OnJointActivated(this);
    protected internal override void OnDeactivated() => Scene.Physics.OnJointDeactivated(this);
    protected internal override void OnRemoved() => Scene.Physics.OnJointDeactivated(this);
}
