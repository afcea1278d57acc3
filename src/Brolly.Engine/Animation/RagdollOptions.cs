using Brolly.Engine.Physics;

namespace Brolly.Engine.Animation;

/// <summary>How a ragdoll is built.</summary>
public sealed class RagdollOptions
{
    public float TotalWeight { get; set; } = 70f;
    public bool SpineBody { get; set; }
    public bool ChestBody { get; set; } = true;
    public bool HandsBody { get; set; }
    public bool FeetBody { get; set; }
    public RagdollJointKind JointKind { get; set; } = RagdollJointKind.Character;
    /// <summary>Scales every joint limit (1 = the builder's anatomical limits).</summary>
    public float JointRange { get; set; } = 1f;
    /// <summary>How much longer than its bone a limb's collider is, as a fraction, so neighbours overlap at the joint.</summary>
    public float ColliderLengthOverlap { get; set; } = 0.1f;
    public RagdollShape TorsoShape { get; set; } = RagdollShape.Box;
    public RagdollShape HeadShape { get; set; } = RagdollShape.Capsule;
    public RagdollShape ArmsShape { get; set; } = RagdollShape.Capsule;
    public RagdollShape HandsShape { get; set; } = RagdollShape.Box;
    public RagdollShape LegsShape { get; set; } = RagdollShape.Capsule;
    public RagdollShape FeetShape { get; set; } = RagdollShape.Box;
    /// <summary>The layer every bone with a body goes on.</summary>
    public int Layer { get; set; } = LayerMask.DefaultLayer;
    /// <summary>Layers the bones pass through, such as the layer of the standing bodies a ragdoll starts inside. Set
    /// on the scene's layer matrix when the ragdoll is built.</summary>
    public int PassThroughLayers { get; set; } = LayerMask.Nothing;
}
