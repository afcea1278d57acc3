namespace Brolly.Engine.Animation;

/// <summary>The 17 bones of the humanoid rig, in the order the ragdoll builder lists them.</summary>
public enum HumanBone
{
    Root, Hips, Spine, Chest, Head,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
}
