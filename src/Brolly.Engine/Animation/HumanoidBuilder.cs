using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>
/// Builds the humanoid rig: the skeleton of <see cref="HumanBone"/>s for a figure <see cref="HumanoidProportions.Height"/>
/// tall, soles at y = 0 of its root, facing +Z (+X is its right); a skinned mesh for blend shapes; an anchor in the
/// right hand; an animator bound to the bones. Every bone rests unrotated, so clips rotate bones straight from the
/// pose built here. What the character looks like is the <see cref="HumanoidDresser"/>'s to hang on the bones.
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>Makes a new character object named <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static Humanoid Build(Scene scene, Transform? parent, string name, HumanoidProportions proportions, HumanoidDresser? dress = null, AnimatorController? controller = null)
    {
        using (scene.Building())
        {
            var root = scene.CreateObject(name, parent);
            return Rig(root, proportions, dress, controller);
        }
    }

    /// <summary>Builds the rig on an existing object: the animator and skinned mesh go on it, the skeleton below it
    /// (for a template whose root carries the game's own behaviours and collider).</summary>
    public static Humanoid BuildOn(SceneObject root, HumanoidProportions proportions, HumanoidDresser? dress = null, AnimatorController? controller = null)
    {
        using (root.Scene.Building()) return Rig(root, proportions, dress, controller);
    }

    static Humanoid Rig(SceneObject root, HumanoidProportions proportions, HumanoidDresser? dress, AnimatorController? controller)
    {
        float s = proportions.Height / 1.8f;
        float w = proportions.Width;
        var scene = root.Scene;
        var bones = new Transform[HumanBones.Count];
        bones[0] = root.Transform;

        void Bone(HumanBone b, string name, HumanBone parentBone, float x, float y, float z = 0) =>
            bones[(int)b] = scene.CreateObject(name, new Vector3(x, y, z) * s, bones[(int)parentBone]).Transform;

        Bone(HumanBone.Hips, "Hips", HumanBone.Root, 0, 0.88f);
        Bone(HumanBone.Spine, "Spine", HumanBone.Hips, 0, 0.12f);
        Bone(HumanBone.Chest, "Chest", HumanBone.Spine, 0, 0.20f);
        Bone(HumanBone.Head, "Head", HumanBone.Chest, 0, 0.24f);
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1 : 1;
            string tag = side == 0 ? ".L" : ".R";
            int o = side * 3;
            Bone(HumanBone.LeftUpperLeg + o, "UpperLeg" + tag, HumanBone.Hips, 0.12f * sx * w, -0.04f);
            Bone(HumanBone.LeftLowerLeg + o, "LowerLeg" + tag, HumanBone.LeftUpperLeg + o, 0, -0.40f);
            Bone(HumanBone.LeftFoot + o, "Foot" + tag, HumanBone.LeftLowerLeg + o, 0, -0.36f);
            Bone(HumanBone.LeftUpperArm + o, "UpperArm" + tag, HumanBone.Chest, 0.27f * sx * w, 0.17f);
            Bone(HumanBone.LeftLowerArm + o, "LowerArm" + tag, HumanBone.LeftUpperArm + o, 0, -0.27f);
            Bone(HumanBone.LeftHand + o, "Hand" + tag, HumanBone.LeftLowerArm + o, 0, -0.25f);
        }

        var mesh = root.GetComponent<SkinnedMesh>() ?? root.AddComponent<SkinnedMesh>();
        dress?.Invoke(bones, mesh);

        var anchor = scene.CreateObject("RightHandAnchor", new Vector3(0, -0.07f, 0.02f) * s, bones[(int)HumanBone.RightHand]);

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.BindRig(bones);
        if (controller != null) animator.Controller = controller;

        return new Humanoid(root, animator, mesh, bones) { RightHandAnchor = anchor };
    }
}
