/*
 * Tests the ragdoll that RagdollBuilder puts on a humanoid's skeleton. Nearly all follow the same
 * path: build a character, collect its bones from the animator, let the builder propose options
 * for them, change some, then build bodies, colliders and joints onto the bone objects. Most tests
 * inspect the result without running physics; the last one drops the ragdoll and steps the scene
 * to see that it holds together.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Engine.Tests;

public class RagdollTests
{
    /// <summary>
    /// Object names by HumanBone value, so entry i must be the bone with value i. The first entry
    /// is the character's root object, which carries the name that Character gives it.
    /// </summary>
    static readonly string[] Order =
    {
        "Character", "Hips", "Spine", "Chest", "Head", "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
        "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
    };

    /// <summary>
    /// Builds on an object made here so that the root's name and place are known; Order relies on
    /// that name.
    /// </summary>
    static Humanoid Character(Scene scene, Vector3 at)
    {
        var root = scene.CreateObject("Character", at);
        return HumanoidBuilder.BuildOn(root, HumanoidFixture.Stocky, HumanoidFixture.Controller());
    }

    [Fact]
    public void BonesComeInTheBuildersOrderAndTheProposalFitsTheSkeleton()
    {
        using var scene = new Scene();
        var h = Character(scene, Vector3.Zero);
        var bones = RagdollBuilder.GetBones(h.Animator);
        // Reads the bones through the indexer by number; a missing bone stops the test here with a
        // null reference.
        var names = Enumerable.Range(0, HumanBones.Count).Select(i => bones[(HumanBone)i]!.Object.Name).ToArray();
        Assert.Equal(Order, names);
        // The named member and the indexer must lead to the same transform.
        Assert.Same(h.Bone(HumanBone.LeftLowerArm), bones.LeftLowerArm);
        var options = RagdollBuilder.ProposeOptions(bones);
        Assert.InRange(options.TotalWeight, 60f, 80f);
        Assert.True(options.ChestBody);
    }

    /// <summary>
    /// Ten bodies are there in each row: hips, head, and the upper and lower part of each arm and
    /// leg. Spine and chest add one each, hands and feet two each. The third row has spine and
    /// feet, so 10 + 1 + 2 = 13.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool, RagdollJointKind, int> Builds => new()
    {
        // weight, spine, chest, hands, feet, joint kind, bodies expected
        { 75f, false, true, false, false, RagdollJointKind.Character, 11 },
        { 75f, true, true, true, true, RagdollJointKind.Configurable, 16 },
        { 70.3f, true, false, false, true, RagdollJointKind.Character, 13 },
        { 1f, false, false, true, false, RagdollJointKind.Configurable, 12 },
        { 333.3f, false, true, false, true, RagdollJointKind.Character, 13 },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void MassesAddUpAndEveryBodyIsJointedToItsParent(float weight, bool spine, bool chest, bool hands, bool feet, RagdollJointKind kind, int bodiesExpected)
    {
        using var scene = new Scene();
        var h = Character(scene, new Vector3(2, 0, 1));
        var bones = RagdollBuilder.GetBones(h.Animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        options.TotalWeight = weight;
        options.SpineBody = spine;
        options.ChestBody = chest;
        options.HandsBody = hands;
        options.FeetBody = feet;
        options.JointKind = kind;
        var ragdoll = RagdollBuilder.Build(bones, options);

        var bodies = h.Root.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(bodiesExpected, bodies.Count);
        // Both sides are sorted by Order because only the set of bodies matters, not the sequence
        // in which each list gives them.
        Assert.Equal(ragdoll.Bodies.OrderBy(b => b.Order), bodies.OrderBy(b => b.Order));
        // The tolerance grows with the weight, 0.00075 at 75, because rounding in a sum of floats
        // does too.
        Assert.Equal(weight, bodies.Sum(b => b.Mass), weight * 1e-5f);
        Assert.All(bodies, b => Assert.True(b.Mass > 0 && !b.IsKinematic));
        Assert.All(bodies, b => Assert.Single(b.Object.Components.OfType<Collider>()));

        var joints = h.Root.GetComponentsInChildren<CharacterJoint>();
        // The joints form a tree: each body but the topmost, the hips, has one joint to a body
        // above it.
        Assert.Equal(bodiesExpected - 1, joints.Count);
        foreach (var j in joints)
        {
            // The connected body is the nearest body up the skeleton.
            var up = j.Object.Parent;
            while (up!.GetComponent<Rigidbody>() == null) up = up.Parent;
            // Bones without a body are skipped on the way up: with the spine off and the chest on,
            // the chest must be joined straight to the hips.
            Assert.Same(up.GetComponent<Rigidbody>(), j.ConnectedBody);
            Assert.True(j.LowTwistLimit <= j.HighTwistLimit);
            // This kind has a twist range that is even about zero, such as -20 to 20, while the
            // Character kind may have uneven ends.
            if (kind == RagdollJointKind.Configurable) Assert.Equal(-j.LowTwistLimit, j.HighTwistLimit, 3);
        }
        Assert.Null(h.Bone(HumanBone.Hips).Object.GetComponent<CharacterJoint>());
        // One hand and one foot stand for their pairs; the body count above would show a missing
        // partner.
        Assert.Equal(hands, h.Bone(HumanBone.RightHand).Object.GetComponent<Rigidbody>() != null);
        Assert.Equal(feet, h.Bone(HumanBone.LeftFoot).Object.GetComponent<Rigidbody>() != null);
    }

    [Fact]
    public void CollidersCoverTheLimbsTheyStandFor()
    {
        using var scene = new Scene();
        var h = Character(scene, Vector3.Zero);
        var bones = RagdollBuilder.GetBones(h.Animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        RagdollBuilder.Build(bones, options);
        // Shin without a foot body: its capsule reaches down to the sole.
        var shin = h.Bone(HumanBone.LeftLowerLeg).Object.GetComponent<CapsuleCollider>()!;
        // Adding the collider's local centre to the bone's world height works only while the bone
        // is upright and unscaled, as it is just after the build. A knee at 0.5 with centre -0.25
        // and height 0.5 would end at 0.
        float bottom = h.Bone(HumanBone.LeftLowerLeg).Position.Y + shin.Center.Y - shin.Height * 0.5f;
        Assert.InRange(bottom, -0.05f, 0.05f);
        var head = h.Bone(HumanBone.Head).Object.GetComponent<CapsuleCollider>()!;
        // The capsule's centre must lie up in the skull and not at the bone itself, which sits
        // lower at the neck.
        Assert.InRange(h.Bone(HumanBone.Head).Position.Y + head.Center.Y, 1.5f, 1.7f);
        Assert.InRange(head.Radius, 0.18f, 0.25f);
        var hips = h.Bone(HumanBone.Hips).Object.GetComponent<BoxCollider>()!;
        Assert.InRange(hips.Size.X, 0.3f, 0.5f);
    }

    [Fact]
    public void BonesGoOnTheGivenLayerAndPassThroughTheGivenOnes()
    {
        using var scene = new Scene();
        var h = Character(scene, Vector3.Zero);
        var bones = RagdollBuilder.GetBones(h.Animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        options.Layer = 12;
        options.PassThroughLayers = LayerMask.Of(8, 9);
        var ragdoll = RagdollBuilder.Build(bones, options);
        Assert.All(ragdoll.Bodies, b => Assert.Equal(12, b.Object.Layer));
        // Layer rules belong to the scene's physics, so the build changes them there and not on
        // single colliders. Layer 10, not listed, and the ragdoll's own layer 12 must go on
        // colliding.
        Assert.False(scene.Physics.Collides(12, 8));
        Assert.False(scene.Physics.Collides(12, 9));
        Assert.True(scene.Physics.Collides(12, 10));
        Assert.True(scene.Physics.Collides(12, 12));
    }

    /// <summary>A ragdoll dropped from a little height and pushed settles on the ground and its joints hold the bodies
    /// together.</summary>
    [Fact]
    public void RagdollFallsOntoTheGroundAndStaysInOnePiece()
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        // A box 1 thick centred at -0.5 has its top at height 0, which the height checks below
        // count from.
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.Layer = TestLayers.Ground;
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        var h = Character(scene, new Vector3(0, 0.6f, 0));
        // The animator would otherwise go on posing the same bones that the bodies are to move.
        h.Animator.Enabled = false;
        var bones = RagdollBuilder.GetBones(h.Animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        options.TotalWeight = 75;
        options.JointKind = RagdollJointKind.Character;
        var ragdoll = RagdollBuilder.Build(bones, options);
        // Where each jointed bone sits in its connected body's frame at build time.
        var rest = ragdoll.Joints.Select(j => (j, local: j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.Position))).ToList();
        float startHead = h.Bone(HumanBone.Head).Position.Y;
        // A push, as the landing blast gives.
        foreach (var b in ragdoll.Bodies) b.AddForce(new Vector3(1.5f, 1f, 0), ForceMode.VelocityChange);

        // The push is a change of velocity, so light and heavy bodies start equally fast and the
        // joints are not torn by it. Four seconds leave time to fall and settle.
        new HeadlessHost(scene).RunSeconds(4f);

        var hipsY = h.Bone(HumanBone.Hips).Position.Y;
        // The drop alone lowers the head by 0.6, so a body that landed and stayed upright would
        // not reach 0.8.
        Assert.True(h.Bone(HumanBone.Head).Position.Y < startHead - 0.8f, "the body fell over");
        Assert.InRange(hipsY, 0f, 0.6f);
        // Allows 0.05 of sinking, as contacts may overlap a little.
        foreach (var b in ragdoll.Bodies) Assert.True(b.Transform.Position.Y > -0.05f, $"{b.Object.Name} sank to {b.Transform.Position.Y}");
        foreach (var (j, local) in rest)
        {
            // Maps the stored point through the connected body's present pose, which gives the
            // place where the bone would be if the joint had not stretched. The distance to its
            // real place is the gap in the joint, however far the whole body has moved or turned.
            var expected = j.ConnectedBody!.Transform.TransformPoint(local);
            Assert.True(Vector3.Distance(expected, j.Transform.Position) < 0.08f, $"{j.Object.Name} came loose from {j.ConnectedBody.Object.Name}");
        }
    }
}
