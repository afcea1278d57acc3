using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Looks;

/// <summary>
/// The game's characters on the engine's humanoid rig: bright, chunky low-poly people of primitives — a big round
/// head with a face and hair, a round body, capsule limbs, box shoes — about <see cref="HumanoidStyle.Height"/> tall.
/// Blend shape 0 of the mesh closes the eyes.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Makes a new character object (named after the style) under <paramref name="parent"/>.</summary>
    public static Humanoid Build(Scene scene, Transform? parent, HumanoidStyle style, AnimatorController? controller = null) =>
        HumanoidBuilder.Build(scene, parent, style.Name, Proportions(style), (bones, mesh) => Dress(bones, mesh, style), controller);

    /// <summary>Dresses an existing object as the character: the animator and skinned mesh go on it, the skeleton and
    /// the body below it (for a template whose root carries the game's own behaviours and collider).</summary>
    public static Humanoid BuildOn(SceneObject root, HumanoidStyle style, AnimatorController? controller = null) =>
        HumanoidBuilder.BuildOn(root, Proportions(style), (bones, mesh) => Dress(bones, mesh, style), controller);

    // The legs and arms hang as far apart as the body is thick.
    static HumanoidProportions Proportions(HumanoidStyle style) => new() { Height = style.Height, Width = style.Girth };

    static void Dress(IReadOnlyList<Transform> bones, SkinnedMesh mesh, HumanoidStyle style)
    {
        float s = style.Height / 1.8f;
        float g = style.Girth;
        float hs = style.HeadSize;
        Transform B(HumanBone b) => bones[(int)b];

        var head = B(HumanBone.Head);
        Part(B(HumanBone.Hips), "Pelvis", PrimitiveShape.Sphere, style.Trousers, new(0, 0, 0), new(0.40f * g, 0.26f, 0.30f * g), s);
        Part(B(HumanBone.Spine), "Belly", PrimitiveShape.Sphere, style.Shirt, new(0, 0.07f, 0), new(0.46f * g, 0.40f, 0.36f * g), s);
        Part(B(HumanBone.Chest), "Torso", PrimitiveShape.Sphere, style.Shirt, new(0, 0.09f, 0), new(0.52f * g, 0.38f, 0.36f * g), s);
        Part(head, "Neck", PrimitiveShape.Capsule, style.Skin, new(0, 0.01f, 0), new(0.13f * g, 0.05f, 0.13f * g), s);
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1 : 1;
            int o = side * 3;
            Limb(B(HumanBone.LeftUpperLeg + o), "Thigh", style.Trousers, 0.40f, 0.18f * g, s);
            Limb(B(HumanBone.LeftLowerLeg + o), "Shin", style.Trousers, 0.36f, 0.155f * g, s);
            Part(B(HumanBone.LeftFoot + o), "Shoe", PrimitiveShape.Cube, style.Shoes, new(0, -0.035f, 0.05f), new(0.15f * g, 0.09f, 0.27f), s);
            var upperArm = B(HumanBone.LeftUpperArm + o);
            Part(upperArm, "Shoulder", PrimitiveShape.Sphere, style.Shirt, new(0.01f * sx, 0, 0), new(0.19f * g, 0.19f * g, 0.19f * g), s);
            Limb(upperArm, "Sleeve", style.Shirt, 0.27f, 0.15f * g, s);
            Limb(B(HumanBone.LeftLowerArm + o), "Forearm", style.Skin, 0.25f, 0.125f * g, s);
            Part(B(HumanBone.LeftHand + o), "Fist", PrimitiveShape.Sphere, style.Skin, new(0, -0.05f, 0), new(0.14f * g, 0.15f, 0.14f * g), s);
        }

        var craniumCentre = new Vector3(0, 0.17f * hs, 0);
        Part(head, "Cranium", PrimitiveShape.Sphere, style.Skin, craniumCentre, new Vector3(0.46f, 0.45f, 0.44f) * hs, s);
        BuildFace(head, style, mesh, craniumCentre * s, s * hs);
        BuildHair(head, style.HairStyle, style.Hair, craniumCentre * s, s * hs);
    }

    /// <summary>The face object under the head: eyes with lids bound to blend shape 0 of <paramref name="mesh"/>,
    /// nose, mouth, and brows or cheeks.</summary>
    static void BuildFace(Transform head, HumanoidStyle style, SkinnedMesh mesh, Vector3 craniumCentre, float size)
    {
        var scene = head.Object.Scene;
        var face = scene.CreateObject("Face", craniumCentre, head);
        var f = face.Transform;
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1 : 1;
            var eyePos = new Vector3(0.085f * sx, 0.02f, 0.185f);
            Part(f, "EyeWhite", PrimitiveShape.Sphere, Rgba.White, eyePos, new(0.105f, 0.12f, 0.06f), size);
            Part(f, "Pupil", PrimitiveShape.Sphere, style.Eyes, eyePos + new Vector3(0, -0.005f, 0.022f), new(0.06f, 0.075f, 0.035f), size);
            // The lid sits flat on top of the eye when open and covers it when closed.
            var lid = Part(f, "Eyelid", PrimitiveShape.Sphere, style.Skin.Scale(0.95f), eyePos, new(0.12f, 0.13f, 0.085f), size);
            var lidOn = (eyePos + new Vector3(0, 0, 0.008f)) * size;
            var lidOff = (eyePos + new Vector3(0, 0.06f, 0.0f)) * size;
            mesh.BindShape(0, lid.Transform, lidOff, new Vector3(0.12f, 0.004f, 0.07f) * size, lidOn, new Vector3(0.12f, 0.13f, 0.085f) * size);
            if (style.Face == FaceStyle.Angry)
            {
                var brow = Part(f, "Brow", PrimitiveShape.Cube, style.Hair.Scale(0.7f), new(0.085f * sx, 0.105f, 0.19f), new(0.11f, 0.03f, 0.03f), size);
                brow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f * sx);
            }
            else
            {
                Part(f, "Cheek", PrimitiveShape.Sphere, new Rgba(255, 150, 150), new(0.135f * sx, -0.06f, 0.165f), new(0.07f, 0.045f, 0.03f), size);
            }
        }
        Part(f, "Nose", PrimitiveShape.Sphere, style.Skin.Scale(0.92f), new(0, -0.03f, 0.215f), new(0.055f, 0.05f, 0.05f), size);
        var mouthScale = style.Face == FaceStyle.Angry ? new Vector3(0.08f, 0.02f, 0.02f) : new Vector3(0.1f, 0.03f, 0.02f);
        Part(f, "Mouth", PrimitiveShape.Cube, new Rgba(150, 50, 60), new(0, -0.1f, 0.19f), mouthScale, size);
    }

    /// <summary>The hair object under the head, in one of a few styles (also the hair variants the hero may swap in).</summary>
    public static SceneObject BuildHair(Transform head, HairStyle style, Rgba color, Vector3 craniumCentre, float size)
    {
        var scene = head.Object.Scene;
        var hair = scene.CreateObject("Hair", craniumCentre, head);
        var h = hair.Transform;
        switch (style)
        {
            case HairStyle.Bald:
                break;
            case HairStyle.Cap:
                Part(h, "Crown", PrimitiveShape.Sphere, color, new(0, 0.07f, -0.01f), new(0.49f, 0.36f, 0.48f), size);
                Part(h, "Brim", PrimitiveShape.Cube, color.Scale(0.85f), new(0, 0.12f, 0.2f), new(0.36f, 0.035f, 0.2f), size);
                break;
            default:
                Part(h, "Top", PrimitiveShape.Sphere, color, new(0, 0.07f, -0.015f), new(0.49f, 0.35f, 0.48f), size);
                Part(h, "Back", PrimitiveShape.Sphere, color, new(0, -0.01f, -0.08f), new(0.47f, 0.36f, 0.34f), size);
                Part(h, "Fringe", PrimitiveShape.Sphere, color, new(0.05f, 0.14f, 0.15f), new(0.3f, 0.12f, 0.16f), size);
                if (style == HairStyle.Spiky)
                    for (int i = 0; i < 5; i++)
                    {
                        float a = (i - 2) * 0.35f;
                        var spike = Part(h, "Spike", PrimitiveShape.Cone, color, new(MathF.Sin(a) * 0.14f, 0.25f, MathF.Cos(a) * 0.02f - 0.03f), new(0.11f, 0.16f, 0.11f), size);
                        spike.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a * 0.8f);
                    }
                if (style == HairStyle.Bun)
                    Part(h, "Bun", PrimitiveShape.Sphere, color, new(0, 0.2f, -0.17f), new(0.2f, 0.2f, 0.2f), size);
                break;
        }
        return hair;
    }

    static void Limb(Transform bone, string name, Rgba color, float length, float thickness, float s)
    {
        // Capsule primitive: 1 wide, 2 tall; a little longer than the bone so joints stay covered.
        float total = length + thickness * 0.5f;
        Part(bone, name, PrimitiveShape.Capsule, color, new(0, -length * 0.5f, 0), new(thickness, total * 0.5f, thickness), s);
    }

    static SceneObject Part(Transform parent, string name, PrimitiveShape shape, Rgba color, Vector3 position, Vector3 scale, float s)
    {
        var o = parent.Object.Scene.CreateObject(name, position * s, parent);
        o.Transform.LocalScale = scale * s;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return o;
    }
}
