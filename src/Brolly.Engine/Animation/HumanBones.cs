namespace Brolly.Engine.Animation;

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
