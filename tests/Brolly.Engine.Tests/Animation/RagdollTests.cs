using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.TestKit;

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

    static Humanoid Character(Scene scene, Vector3 at)
    {
        var root = scene.CreateObject("Character", at);
        return HumanoidBuilder.BuildOn(root, HumanoidFixture.Stocky, controller: HumanoidFixture.Controller());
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

/// <summary>A ragdoll readied with its level lies switched off, costing nothing, until its knock-out, which then
/// builds nothing: the same ragdoll, from the pose of that moment, as one built on the spot.</summary>
[Collection("allocation")]
public class ReadiedRagdollTests
{
    const int Steps = 150;
    static readonly Vector3 Spot = new(-3, 0, -3), Elsewhere = new(6, 0, 6);
    // Where the character has walked to by its knock-out, and how it stands then.
    static readonly Vector3 Walked = new(1.2f, 0, 0.5f);
    static readonly Quaternion Facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);

    static Scene Arena()
    {
        var s = BodyFixture.NewScene();
        BodyFixture.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), TestLayers.Ground);
        return s;
    }

    static (RagdollBones, RagdollOptions) Rig(Scene s, Vector3 at)
    {
        var root = s.CreateObject("Character", at);
        var h = HumanoidBuilder.BuildOn(root, HumanoidFixture.Stocky, controller: HumanoidFixture.Controller());
        h.Animator.Enabled = false;
        var bones = RagdollBuilder.GetBones(h.Animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        options.TotalWeight = 75;
        options.Layer = TestLayers.Body;
        return (bones, options);
    }

    static Ragdoll Readied(Scene s, Vector3 at)
    {
        var (bones, options) = Rig(s, at);
        var r = RagdollBuilder.Ready(bones, options);
        s.Physics.Prepare(r.Bones.Root!.Object);
        return r;
    }

    /// <summary>The pose it is knocked out in, far from the one it was readied in: walked on, turned, an arm up and a
    /// knee bent.</summary>
    static void Pose(RagdollBones bones)
    {
        bones.Root!.Position = Spot + Walked;
        bones.Root.Rotation = Facing;
        bones.RightUpperArm!.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 2.4f);
        bones.LeftLowerLeg!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
    }

    // The landing blast's push, from under the character's feet.
    static void Push(Ragdoll r)
    {
        var centre = Spot + Walked - new Vector3(0.4f, 0, 0.2f);
        for (int i = 0; i < r.Bodies.Count; i++)
        {
            r.Bodies[i].Velocity = Vector3.Zero;
            r.Bodies[i].AddExplosionForce(12f, centre, 20f, 5f, ForceMode.VelocityChange);
        }
    }

    /// <summary>Nothing of it takes part: no body, shape or joint in the simulation.</summary>
    static void Untouched(Ragdoll r)
    {
        Assert.All(r.Bodies, b => Assert.False(b.Enabled || b.IsSimulated));
        Assert.All(r.Bodies, b => Assert.False(b.GetComponent<Collider>()!.Enabled || b.GetComponent<Collider>()!.IsSimulated));
        Assert.All(r.Joints, j => Assert.False(j.Enabled || j.IsSimulated));
    }

    static Vector3[] Bones(Ragdoll r) => r.Bodies.Select(b => b.Transform.Position).ToArray();

    [Fact]
    public void AReadiedRagdollIsKnockedOutWithoutAllocatingAndFallsAsOneBuiltOnTheSpot()
    {
        Scene? level = null;
        Ragdoll knocked = null!, idle = null!;
        var fell = Array.Empty<Vector3>();
        // Each try is a level of its own, two characters readied with it; the first knock-out of its world is counted.
        long KnockOut()
        {
            level?.Dispose();
            level = Arena();
            knocked = Readied(level, Spot);
            idle = Readied(level, Elsewhere);
            BodyFixture.Run(level, 3);
            Assert.Equal(0, level.Physics.SimulatedBodyCount);
            Untouched(knocked);
            Pose(knocked.Bones);
            var s = level;
            long bytes = Allocation.Of(() =>
            {
                RagdollBuilder.Build(knocked);
                Push(knocked);
                BodyFixture.Run(s, Steps);
            });
            fell = Bones(knocked);
            return bytes;
        }
        // The first try runs the code for the first time.
        KnockOut();
        Assert.Equal(0, Allocation.Fewest(3, KnockOut));
        using var readied = level!;
        // The one never knocked out still costs nothing: only the knocked-out ragdoll is simulated.
        Assert.Equal(knocked.Bodies.Count, readied.Physics.SimulatedBodyCount);
        Untouched(idle);

        // The same ragdoll built on the spot in the same pose, and pushed alike, falls the same way.
        using var spot = Arena();
        var (bones, options) = Rig(spot, Spot);
        Pose(bones);
        var built = RagdollBuilder.Build(bones, options);
        Assert.Equal(built.Bodies.Select(b => b.Object.Name), knocked.Bodies.Select(b => b.Object.Name));
        for (int i = 0; i < built.Bodies.Count; i++)
        {
            Assert.Equal(built.Bodies[i].Mass, knocked.Bodies[i].Mass, 5);
            Assert.Equal(Size(built.Bodies[i].GetComponent<Collider>()!), Size(knocked.Bodies[i].GetComponent<Collider>()!));
        }
        Assert.Equal(built.Joints.Select(Limits), knocked.Joints.Select(Limits));
        Push(built);
        BodyFixture.Run(spot, Steps);
        var expected = Bones(built);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], fell[i]) < 1e-3f,
                $"{built.Bodies[i].Object.Name} at {fell[i]}, built on the spot at {expected[i]}");
        // and it was flung and came down: lying on the ground well away from where it stood
        var hips = fell[0];
        Assert.InRange(hips.Y, 0f, 0.6f);
        Assert.True(Vector3.Distance(new Vector3(hips.X, 0, hips.Z), Spot + Walked) > 1f, $"the hips lie at {hips}");
    }

    /// <summary>A collider the rig has of its own (a hit zone on the hips) is neither taken nor resized by the ragdoll
    /// readied on it and brought into play.</summary>
    [Fact]
    public void ARigsOwnColliderStaysItsOwn()
    {
        using var s = Arena();
        var (bones, options) = Rig(s, Spot);
        var own = bones.Hips!.Object.AddComponent<CapsuleCollider>();
        own.IsTrigger = true;
        own.Radius = 0.77f;
        own.Height = 2.5f;
        var r = RagdollBuilder.Ready(bones, options);
        s.Physics.Prepare(r.Bones.Root!.Object);
        Pose(r.Bones);
        RagdollBuilder.Build(r);
        BodyFixture.Run(s, 2);
        Assert.Equal((0.77f, 2.5f, true), (own.Radius, own.Height, own.IsTrigger));
        var all = new List<Collider>();
        bones.Hips.Object.GetComponents(all);
        var made = all.Where(c => c != own).ToList();
        Assert.Single(made);
        Assert.False(made[0].IsTrigger);
    }

    /// <summary>A joint whose projection is switched off after it was on is as loose as one made without it.</summary>
    [Fact]
    public void AJointSwitchedBackFromProjectionIsAsMadeWithout()
    {
        using var s = Arena();
        CharacterJoint Joint(float x)
        {
            var a = BodyFixture.Box(s, "a", new Vector3(x, 2, 0), new Vector3(0.3f));
            var b = BodyFixture.Box(s, "b", new Vector3(x, 1.5f, 0), new Vector3(0.3f));
            BodyFixture.Body(a, kinematic: true);
            BodyFixture.Body(b);
            var j = b.AddComponent<CharacterJoint>();
            j.ConnectedBody = a.GetComponent<Rigidbody>();
            return j;
        }
        var loose = Joint(-2);
        var switched = Joint(2);
        switched.EnableProjection = true;
        BodyFixture.Run(s, 2);
        Assert.True(switched.socket!.Softness < loose.socket!.Softness);
        switched.EnableProjection = false;
        BodyFixture.Run(s, 2);
        Assert.Equal((loose.socket.Softness, loose.socket.Bias, loose.cone!.Softness, loose.cone.Bias, loose.twist!.Softness, loose.twist.Bias),
            (switched.socket.Softness, switched.socket.Bias, switched.cone!.Softness, switched.cone.Bias, switched.twist!.Softness, switched.twist.Bias));
    }

    static (string, Vector3, Vector3, float, float, int) Size(Collider c) => c switch
    {
        BoxCollider b => ("box", b.Center, b.Size, 0, 0, 0),
        CapsuleCollider k => ("capsule", k.Center, Vector3.Zero, k.Radius, k.Height, k.Direction),
        _ => (c.GetType().Name, c.Center, Vector3.Zero, 0, 0, 0),
    };

    static (string, string, float, float, float, float, bool) Limits(CharacterJoint j)
        => (j.Object.Name, j.ConnectedBody!.Object.Name, j.LowTwistLimit, j.HighTwistLimit, j.Swing1Limit, j.Swing2Limit, j.EnableProjection);
}
