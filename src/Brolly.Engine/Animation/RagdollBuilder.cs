using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>
/// Turns a humanoid rig into a physics ragdoll at run time: colliders sized from the bones, masses shared out by
/// volume so they sum to the total weight, and a limited ball-socket joint from each body to its parent body. The
/// caller disables the animator afterwards. Bones without a body of their own (spine, hands, feet unless asked for)
/// are covered by their neighbour's collider.
/// Bones go on the options' layer; ragdoll parts do not collide with each other, nor with the options' pass-through
/// layers (a standing body the ragdoll starts inside) — set on the scene's layer matrix when a ragdoll is built.
/// </summary>
public static class RagdollBuilder
{
    static int nextGroup;

    public static RagdollBones GetBones(Animator animator)
    {
        var b = new RagdollBones();
        for (int i = 0; i < HumanBones.Count; i++) b[(HumanBone)i] = animator.GetBoneTransform((HumanBone)i);
        b.Root ??= animator.Transform;
        return b;
    }

    public static RagdollOptions ProposeOptions(RagdollBones bones)
    {
        float legs = Length(bones.LeftUpperLeg, bones.LeftLowerLeg) + Length(bones.LeftLowerLeg, bones.LeftFoot);
        float scale = legs > 1e-3f ? legs / 0.76f : 1f;
        return new RagdollOptions
        {
            TotalWeight = MathF.Round(70f * scale * scale * scale, 1),
            SpineBody = false,
            ChestBody = bones.Chest != null,
            HandsBody = false,
            FeetBody = false,
            JointKind = RagdollJointKind.Character,
        };
    }

    static float Length(Transform? a, Transform? b) => a != null && b != null ? Vector3.Distance(a.Position, b.Position) : 0f;

    readonly record struct Limits(float Low, float High, float Swing1, float Swing2);

    static Limits LimitsOf(HumanBone b) => b switch
    {
        HumanBone.Spine or HumanBone.Chest => new(-20, 30, 12, 12),
        HumanBone.Head => new(-40, 30, 25, 20),
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => new(-90, 25, 35, 12),
        HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => new(0, 130, 4, 4),
        HumanBone.LeftFoot or HumanBone.RightFoot => new(-35, 35, 10, 10),
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => new(-120, 60, 80, 35),
        HumanBone.LeftLowerArm or HumanBone.RightLowerArm => new(-135, 0, 6, 6),
        _ => new(-45, 45, 25, 25),
    };

    /// <summary>Builds a ragdoll on the spot, from the pose of this moment.</summary>
    public static Ragdoll Build(RagdollBones bones, RagdollOptions options)
    {
        var ragdoll = new Ragdoll(bones, options);
        Fill(ragdoll, live: true);
        return ragdoll;
    }

    /// <summary>
    /// Readies a ragdoll without bringing it into play: its bodies, colliders and joints are added switched off, so
    /// the character simulates, collides and looks as before. Call while building, before
    /// <see cref="PhysicsWorld.Prepare"/>, which parks the bodies and makes their shapes and joints; the knock-out,
    /// <see cref="Build(Ragdoll)"/>, then only writes sizes and limits into them.
    /// </summary>
    public static Ragdoll Ready(RagdollBones bones, RagdollOptions options)
    {
        var ragdoll = new Ragdoll(bones, options);
        Fill(ragdoll, live: false);
        return ragdoll;
    }

    /// <summary>Brings a readied ragdoll into play as <see cref="Build(RagdollBones, RagdollOptions)"/> would build it
    /// from the pose of this moment (sizes, masses, anchors and limits), into the components it was readied with.</summary>
    public static void Build(Ragdoll ragdoll) => Fill(ragdoll, live: true);

    static void Fill(Ragdoll ragdoll, bool live)
    {
        var bones = ragdoll.Bones;
        var options = ragdoll.Options;
        var hips = bones.Hips ?? throw new InvalidOperationException("a ragdoll needs at least the hips bone");
        var scene = hips.Object.Scene;
        var root = bones.Root ?? hips.Parent ?? hips;
        var up = root.Up;
        Span<bool> has = stackalloc bool[HumanBones.Count];
        has[(int)HumanBone.Hips] = true;
        has[(int)HumanBone.Spine] = options.SpineBody && bones.Spine != null;
        has[(int)HumanBone.Chest] = options.ChestBody && bones.Chest != null;
        has[(int)HumanBone.Head] = bones.Head != null;
        for (int side = 0; side < 2; side++)
        {
            int o = side * 3;
            has[(int)HumanBone.LeftUpperLeg + o] = bones[HumanBone.LeftUpperLeg + o] != null;
            has[(int)HumanBone.LeftLowerLeg + o] = bones[HumanBone.LeftLowerLeg + o] != null;
            has[(int)HumanBone.LeftFoot + o] = options.FeetBody && bones[HumanBone.LeftFoot + o] != null;
            has[(int)HumanBone.LeftUpperArm + o] = bones[HumanBone.LeftUpperArm + o] != null;
            has[(int)HumanBone.LeftLowerArm + o] = bones[HumanBone.LeftLowerArm + o] != null;
            has[(int)HumanBone.LeftHand + o] = options.HandsBody && bones[HumanBone.LeftHand + o] != null;
        }

        // Sizes first, so masses can be shared out by volume before anything reaches physics.
        Span<Segment> shapes = stackalloc Segment[HumanBones.Count];
        float torsoWidth = Width(bones.LeftUpperLeg, bones.RightUpperLeg, 0.3f) * 1.6f;
        float chestWidth = Width(bones.LeftUpperArm, bones.RightUpperArm, torsoWidth) * 0.85f;
        float overlap = 1f + MathF.Max(0f, options.ColliderLengthOverlap);
        for (int i = 1; i < HumanBones.Count; i++)
        {
            if (!has[i]) continue;
            var bone = (HumanBone)i;
            var t = bones[bone]!;
            shapes[i] = bone switch
            {
                HumanBone.Hips => Torso(t, bones.LeftUpperLeg ?? bones.RightUpperLeg, TorsoTop(bones, has, HumanBone.Hips), torsoWidth, options.TorsoShape),
                HumanBone.Spine => Torso(t, null, TorsoTop(bones, has, HumanBone.Spine), torsoWidth, options.TorsoShape),
                HumanBone.Chest => Torso(t, null, bones.Head ?? bones.LeftUpperArm, chestWidth, options.TorsoShape),
                HumanBone.Head => HeadShape(t, bones.Chest ?? bones.Spine ?? hips, options.HeadShape),
                HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => Limb(t, bones[bone + 1], 0.22f, overlap, 0, options.LegsShape),
                HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => Limb(t, bones[bone + 1], 0.2f, overlap,
                    has[i + 1] || bones[bone + 1] == null ? 0 : MathF.Max(0, Vector3.Dot(bones[bone + 1]!.Position - root.Position, up)), options.LegsShape),
                HumanBone.LeftFoot or HumanBone.RightFoot => Foot(t, bones[bone - 1], root, options.FeetShape),
                HumanBone.LeftUpperArm or HumanBone.RightUpperArm => Limb(t, bones[bone + 1], 0.25f, overlap, 0, options.ArmsShape),
                HumanBone.LeftLowerArm or HumanBone.RightLowerArm => Limb(t, bones[bone + 1], 0.22f, overlap,
                    has[i + 1] ? 0 : 0.4f * Length(t, bones[bone + 1]), options.ArmsShape),
                _ => Hand(t, bones[bone - 1], options.HandsShape),
            };
        }

        float volume = 0;
        for (int i = 1; i < HumanBones.Count; i++) if (has[i]) volume += shapes[i].Volume;
        float total = MathF.Max(options.TotalWeight, 1e-3f * HumanBones.Count);

        var bodies = ragdoll.bodies;
        var joints = ragdoll.joints;
        var bodyOf = ragdoll.bodyOf;
        bodies.Clear();
        joints.Clear();
        Array.Clear(bodyOf);
        // The bones of one ragdoll share a collision group so they do not push each other apart; a ragdoll starts
        // inside its character's own capsule, so it passes through the layers it is told to. Ragdolls still meet
        // everything else and each other.
        int group = live ? Interlocked.Increment(ref nextGroup) : 0;
        if (live)
            for (int layer = 0; layer < 32; layer++)
                if (LayerMask.Contains(options.PassThroughLayers, layer)) scene.Physics.SetCollides(options.Layer, layer, false);
        using (scene.Building())
        {
            float assigned = 0;
            int last = -1;
            for (int i = 1; i < HumanBones.Count; i++) if (has[i]) last = i;
            for (int i = 1; i < HumanBones.Count; i++)
            {
                if (!has[i]) continue;
                var t = bones[(HumanBone)i]!;
                var o = t.Object;
                if (live) o.Layer = options.Layer;
                var body = o.GetComponent<Rigidbody>() ?? Added(o.AddComponent<Rigidbody>(), live);
                // The last body takes what is left, so the masses add up to the total exactly.
                float m = i == last ? total - assigned : MathF.Max(1e-3f, total * shapes[i].Volume / volume);
                body.Mass = m;
                assigned += body.Mass;
                body.IsKinematic = false;
                body.UseGravity = true;
                body.AngularDrag = 0.3f;
                body.CollisionGroup = group;
                var collider = SetCollider(o, shapes[i], live, ref ragdoll.colliderOf[i]);
                if (live) { body.Enabled = true; collider.Enabled = true; }
                bodies.Add(body);
                bodyOf[i] = body;
            }
            for (int i = 2; i < HumanBones.Count; i++)
            {
                if (!has[i]) continue;
                var parent = HumanBones.Parent((HumanBone)i);
                while (parent != HumanBone.Root && bodyOf[(int)parent] == null) parent = HumanBones.Parent(parent);
                var connected = bodyOf[(int)parent];
                if (connected == null) continue;
                var j = Joint(bones[(HumanBone)i]!.Object, connected, LimitsOf((HumanBone)i), options, live, ref ragdoll.jointOf[i]);
                if (live) j.Enabled = true;
                joints.Add(j);
            }
        }
    }

    /// <summary>A component added for a ragdoll: switched off while the ragdoll is only readied.</summary>
    static T Added<T>(T c, bool live) where T : Component
    {
        if (!live) c.Enabled = false;
        return c;
    }

    static CharacterJoint Joint(SceneObject o, Rigidbody connected, Limits l, RagdollOptions options, bool live, ref CharacterJoint? made)
    {
        var j = made ??= Added(o.AddComponent<CharacterJoint>(), live);
        j.ConnectedBody = connected;
        j.Anchor = Vector3.Zero;
        // Bones rest unrotated and bend about their local X: the hinge-like motion is the twist.
        j.Axis = Vector3.UnitX;
        j.SwingAxis = Vector3.UnitZ;
        float r = MathF.Max(0f, options.JointRange);
        if (options.JointKind == RagdollJointKind.Character)
        {
            j.LowTwistLimit = l.Low * r;
            j.HighTwistLimit = l.High * r;
            j.Swing1Limit = l.Swing1 * r;
            j.Swing2Limit = l.Swing2 * r;
            j.EnableProjection = false;
        }
        else
        {
            // A configurable joint with its linear motion locked is this same ball socket; it limits every angular
            // axis alike, centred on the rest pose.
            float half = (l.High - l.Low) * 0.5f * r;
            float swing = MathF.Max(l.Swing1, l.Swing2) * r;
            j.LowTwistLimit = -half;
            j.HighTwistLimit = half;
            j.Swing1Limit = swing;
            j.Swing2Limit = swing;
            j.EnableProjection = true;
        }
        return j;
    }

    // ------------------------------------------------------------------ shapes

    readonly record struct Segment(RagdollShape Shape, Vector3 Center, int Axis, float Length, float Width, float Depth)
    {
        public float Volume => Shape == RagdollShape.Box
            ? Length * Width * Depth
            : MathF.PI * Width * Width * 0.25f * MathF.Max(0, Length - Width) + MathF.PI / 6f * Width * Width * Width;
    }

    static Collider SetCollider(SceneObject o, Segment s, bool live, ref Collider? made)
    {
        if (s.Shape == RagdollShape.Box)
        {
            var c = made as BoxCollider ?? Added(o.AddComponent<BoxCollider>(), live);
            made = c;
            c.Center = s.Center;
            c.Size = s.Axis switch
            {
                0 => new Vector3(s.Length, s.Depth, s.Width),
                1 => new Vector3(s.Width, s.Length, s.Depth),
                _ => new Vector3(s.Width, s.Depth, s.Length),
            };
            return c;
        }
        else
        {
            var c = made as CapsuleCollider ?? Added(o.AddComponent<CapsuleCollider>(), live);
            made = c;
            c.Center = s.Center;
            c.Direction = s.Axis;
            c.Radius = s.Width * 0.5f;
            c.Height = MathF.Max(s.Length, s.Width);
            return c;
        }
    }

    static Vector3 LocalDirection(Transform t, Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(t.Rotation));

    static int Dominant(Vector3 v)
    {
        var a = Vector3.Abs(v);
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }

    static float Width(Transform? a, Transform? b, float fallback) => a != null && b != null ? Vector3.Distance(a.Position, b.Position) : fallback;

    static Transform? TorsoTop(RagdollBones bones, ReadOnlySpan<bool> has, HumanBone from)
    {
        if (from == HumanBone.Hips && has[(int)HumanBone.Spine]) return bones.Spine;
        if (has[(int)HumanBone.Chest]) return bones.Chest;
        return bones.Head ?? bones.Chest ?? bones.Spine;
    }

    /// <summary>A torso block from a little below the bone (the hip joints) up to the next body's bone.</summary>
    static Segment Torso(Transform bone, Transform? below, Transform? top, float width, RagdollShape shape)
    {
        var topLocal = top != null ? bone.InverseTransformPoint(top.Position) : new Vector3(0, 0.2f, 0);
        var bottomLocal = below != null ? new Vector3(0, MathF.Min(0, bone.InverseTransformPoint(below.Position).Y) - width * 0.15f, 0) : Vector3.Zero;
        int axis = Dominant(topLocal);
        var axisDir = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * MathF.Sign(topLocal[axis]);
        float from = Vector3.Dot(bottomLocal, axisDir), to = MathF.Abs(topLocal[axis]);
        float length = MathF.Max(0.05f, to - from);
        return new Segment(shape, axisDir * ((from + to) * 0.5f), axis, length, width, width * 0.7f);
    }

    static Segment HeadShape(Transform head, Transform below, RagdollShape shape)
    {
        float neck = Vector3.Distance(head.Position, below.Position);
        float size = MathF.Max(0.1f, neck * 1.8f);
        var upLocal = Vector3.Normalize(head.InverseTransformPoint(head.Position + (head.Position - below.Position)));
        if (!float.IsFinite(upLocal.X)) upLocal = Vector3.UnitY;
        return new Segment(shape, upLocal * (size * 0.42f), Dominant(upLocal), size, size, size);
    }

    /// <summary>A limb from the bone to its child bone, <paramref name="extra"/> longer at the far end.</summary>
    static Segment Limb(Transform bone, Transform? child, float thickness, float overlap, float extra, RagdollShape shape)
    {
        var local = child != null ? bone.InverseTransformPoint(child.Position) : new Vector3(0, -0.3f, 0);
        float len = local.Length();
        if (len < 1e-4f) { local = new Vector3(0, -0.3f, 0); len = 0.3f; }
        var dir = local / len;
        float width = MathF.Max(0.04f, len * thickness);
        float total = len * overlap + extra;
        // Centred so the overlap reaches past both joints and the extra runs on past the far one.
        var center = dir * (len * 0.5f + extra * 0.5f);
        return new Segment(shape, center, Dominant(dir), total, width, width);
    }

    static Segment Foot(Transform foot, Transform? shin, Transform root, RagdollShape shape)
    {
        float shinLength = Length(foot, shin);
        float height = MathF.Max(0.04f, Vector3.Dot(foot.Position - root.Position, root.Up) * 2f);
        float length = MathF.Max(0.1f, shinLength * 0.65f);
        var forward = LocalDirection(foot, root.Forward);
        var down = LocalDirection(foot, -root.Up);
        var center = forward * (length * 0.25f) + down * (height * 0.5f - 0.002f);
        return new Segment(shape, center, Dominant(forward), length, length * 0.5f, height);
    }

    static Segment Hand(Transform hand, Transform? forearm, RagdollShape shape)
    {
        var dir = forearm != null ? LocalDirection(hand, hand.Position - forearm.Position) : -Vector3.UnitY;
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        float len = MathF.Max(0.06f, 0.45f * Length(hand, forearm));
        return new Segment(shape, dir * (len * 0.5f), Dominant(dir), len, len * 0.7f, len * 0.45f);
    }
}
