using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>
/// The fracture body of a humanoid, broken at its joints: an inactive child of the character whose direct children
/// are its body parts (<see cref="Parts"/>: the head with its face and hair, the torso, the hips, the upper arms, the
/// forearms with their hands, the thighs, the shins with their feet). A piece carries copies of the character's own
/// primitives on its bones — same shape, colour, size and place, lit and shadowed as they are — with one rigid body
/// and a collider round them. The game activates it, detaches it and pushes the pieces, as with any fracture body;
/// <see cref="Pose"/> first puts every piece where its bones are at that moment, so the body comes apart from the pose
/// it was in rather than from the one it was built in.
/// </summary>
public sealed class BodyPartFracture
{
    /// <summary>A piece: its name, the bone it follows, and the bones whose parts it carries (the first among them).</summary>
    public sealed record Part(string Name, params IReadOnlyList<HumanBone> Bones)
    {
        public HumanBone Anchor => Bones[0];
    }

    /// <summary>The pieces a body breaks into, in child order. A hand goes with its forearm and a foot with its shin:
    /// alone they would be a ball and a block, nothing a player reads as part of a body.</summary>
    public static readonly IReadOnlyList<Part> Parts =
    [
        new("Head", HumanBone.Head),
        new("Torso", HumanBone.Chest, HumanBone.Spine),
        new("Hips", HumanBone.Hips),
        new("UpperArm.L", HumanBone.LeftUpperArm),
        new("Forearm.L", HumanBone.LeftLowerArm, HumanBone.LeftHand),
        new("UpperArm.R", HumanBone.RightUpperArm),
        new("Forearm.R", HumanBone.RightLowerArm, HumanBone.RightHand),
        new("Thigh.L", HumanBone.LeftUpperLeg),
        new("Shin.L", HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        new("Thigh.R", HumanBone.RightUpperLeg),
        new("Shin.R", HumanBone.RightLowerLeg, HumanBone.RightFoot),
    ];

    readonly SceneObject[] pieces;
    readonly Transform[] anchors;

    BodyPartFracture(SceneObject body, SceneObject[] pieces, Transform[] anchors)
    {
        Body = body;
        this.pieces = pieces;
        this.anchors = anchors;
    }

    /// <summary>The fracture body, a child of the character until the break.</summary>
    public SceneObject Body { get; }
    /// <summary>The pieces, in the order of <see cref="Parts"/>; a part with nothing drawn on its bones has none.</summary>
    public IReadOnlyList<SceneObject> Pieces => pieces;
    /// <summary>The bone each piece follows, beside <see cref="Pieces"/>.</summary>
    public IReadOnlyList<Transform> Anchors => anchors;

    /// <summary>Builds the body parts of the character that <paramref name="animator"/>'s rig moves. Of the options,
    /// the name, layer, density, smallest part (left out of a collider, never out of the look) and least mass apply;
    /// the pieces are the parts, so neither piece size nor piece count does.</summary>
    public static BodyPartFracture Build(Animator animator, FractureOptions? options = null)
    {
        options ??= new FractureOptions();
        var source = animator.Object;
        var scene = source.Scene;
        using var building = scene.Building();
        var fracture = scene.CreateObject(options.Name, source.Transform);
        fracture.Layer = options.Layer;
        fracture.SetActive(false);
        // The fracture frame carries no scale, so pieces stay unscaled when it is detached.
        var ls = source.Transform.LossyScale;
        fracture.Transform.LocalScale = new Vector3(Inv(ls.X), Inv(ls.Y), Inv(ls.Z));

        // Each drawn part belongs to the nearest bone above it.
        var boneOf = new Dictionary<Transform, HumanBone>();
        for (int b = 1; b < HumanBones.Count; b++)
            if (animator.GetBoneTransform((HumanBone)b) is { } t) boneOf[t] = (HumanBone)b;
        var renderers = new List<MeshRenderer>();
        source.GetComponentsInChildren(renderers, includeInactive: true);

        var pieces = new List<SceneObject>();
        var anchors = new List<Transform>();
        foreach (var part in Parts)
        {
            var anchor = animator.GetBoneTransform(part.Anchor);
            if (anchor == null) continue;
            var frame = Matrix4x4.CreateFromQuaternion(anchor.Rotation) * Matrix4x4.CreateTranslation(anchor.Position);
            Matrix4x4.Invert(frame, out var toPiece);
            SceneObject? piece = null;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            float mainVolume = -1;
            var mainShape = PrimitiveShape.Sphere;
            foreach (var r in renderers)
            {
                if (!r.Enabled || !Shown(r.Transform, source.Transform) || !part.Bones.Contains(BoneOf(r.Transform, boneOf))) continue;
                if (piece == null)
                {
                    piece = scene.CreateObject(part.Name, fracture.Transform);
                    piece.Layer = options.Layer;
                    piece.Transform.Position = anchor.Position;
                    piece.Transform.Rotation = anchor.Rotation;
                }
                var local = r.Transform.LocalToWorld * toPiece;
                Copy(r, local, piece, options.Layer);
                var half = UnitHalf(r.Shape);
                var dims = new Vector3(Row(local, 0).Length(), Row(local, 1).Length(), Row(local, 2).Length()) * half * 2f;
                // Parts too small to matter (pupils, brows) are not worth a collider's room.
                if (dims.X < options.SmallestPart && dims.Y < options.SmallestPart && dims.Z < options.SmallestPart) continue;
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                    var p = Vector3.Transform(corner, local);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                float volume = dims.X * dims.Y * dims.Z;
                if (volume > mainVolume) { mainVolume = volume; mainShape = r.Shape; }
            }
            if (piece == null) continue;
            if (mainVolume < 0) { min = new Vector3(-0.05f); max = new Vector3(0.05f); }
            float colliderVolume = AddCollider(piece, mainShape, (min + max) / 2f, max - min);
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = MathF.Max(options.MinPieceMass, colliderVolume * options.Density);
            pieces.Add(piece);
            anchors.Add(anchor);
        }
        return new BodyPartFracture(fracture, pieces.ToArray(), anchors.ToArray());
    }

    /// <summary>Puts every piece where its bone is now (call it before the fracture body is activated and detached).</summary>
    public void Pose()
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].IsDestroyed || anchors[i].Object.IsDestroyed) continue;
            var t = pieces[i].Transform;
            t.Position = anchors[i].Position;
            t.Rotation = anchors[i].Rotation;
        }
    }

    static HumanBone BoneOf(Transform t, Dictionary<Transform, HumanBone> boneOf)
    {
        for (var p = t; p != null; p = p.Parent)
            if (boneOf.TryGetValue(p, out var b)) return b;
        return HumanBone.Root;
    }

    // Shown with the character: nothing between the part and the character's root is switched off (the character
    // itself may be built inside a level that is not yet active).
    static bool Shown(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (!p.Object.ActiveSelf) return false;
        return true;
    }

    /// <summary>A copy of the drawn part under the piece, at <paramref name="local"/> in the piece's frame.</summary>
    static void Copy(MeshRenderer r, Matrix4x4 local, SceneObject piece, int layer)
    {
        Matrix4x4.Decompose(local, out var scale, out var rotation, out var position);
        var look = piece.Scene.CreateObject(r.Object.Name, piece.Transform);
        look.Layer = layer;
        look.Transform.LocalPosition = position;
        look.Transform.LocalRotation = rotation;
        look.Transform.LocalScale = scale;
        var copy = look.AddComponent<MeshRenderer>();
        copy.Shape = r.Shape;
        copy.Color = r.Color;
        copy.Unlit = r.Unlit;
        copy.CastShadows = r.CastShadows;
    }

    /// <summary>A collider round the piece's box: a ball where it is about as deep as it is long, else a capsule
    /// along its longest side; a block for a piece whose main part is one. Returns its volume.</summary>
    static float AddCollider(SceneObject piece, PrimitiveShape main, Vector3 centre, Vector3 size)
    {
        if (main == PrimitiveShape.Cube)
        {
            var box = piece.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
            return size.X * size.Y * size.Z;
        }
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        float longest = size[axis];
        float across = (size.X + size.Y + size.Z - longest) / 2f;
        if (longest < across * 1.35f)
        {
            var ball = piece.AddComponent<SphereCollider>();
            ball.Center = centre;
            ball.Radius = (size.X + size.Y + size.Z) / 6f;
            return 4f / 3f * MathF.PI * ball.Radius * ball.Radius * ball.Radius;
        }
        var capsule = piece.AddComponent<CapsuleCollider>();
        capsule.Center = centre;
        capsule.Direction = axis;
        capsule.Radius = across / 2f;
        capsule.Height = longest;
        float rr = capsule.Radius;
        return MathF.PI * rr * rr * (longest - 2f * rr) + 4f / 3f * MathF.PI * rr * rr * rr;
    }

    static Vector3 UnitHalf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveShape.Plane or PrimitiveShape.Disc => new Vector3(0.5f, 0.02f, 0.5f),
        PrimitiveShape.Ring => new Vector3(0.5f, 0.06f, 0.5f),
        PrimitiveShape.Quad => new Vector3(0.5f, 0.5f, 0.02f),
        _ => new Vector3(0.5f),
    };

    static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    static float Inv(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;
}
