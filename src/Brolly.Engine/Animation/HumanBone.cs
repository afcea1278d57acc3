namespace Brolly.Engine;

/// <summary>The 17 bones of the humanoid rig, in the order the ragdoll builder lists them.</summary>
public enum HumanBone
{
    Root, Hips, Spine, Chest, Head,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
}

public static class HumanBones
{
    public const int Count = 17;

    static readonly HumanBone[] parents =
    {
        HumanBone.Root, HumanBone.Root, HumanBone.Hips, HumanBone.Spine, HumanBone.Chest,
        HumanBone.Hips, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg,
        HumanBone.Hips, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg,
        HumanBone.Chest, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm,
        HumanBone.Chest, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
    };

    /// <summary>The bone this one hangs from in the rig (the root is its own parent).</summary>
    public static HumanBone Parent(HumanBone bone) => parents[(int)bone];
}
