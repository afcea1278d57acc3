using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class HumanoidTests
{

    /// <summary>World-space extent of a unit primitive drawn by a renderer (its bounding box's corners).</summary>
    static (Vector3 min, Vector3 max) Bounds(IEnumerable<MeshRenderer> renderers)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var half = r.Shape == PrimitiveShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                // Spheres and capsules fill less than their box; shrink the corners toward the axes for them.
                if (r.Shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule) corner *= new Vector3(0.71f, 1f, 0.71f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    [Theory]
    [InlineData(1.8f)]
    [InlineData(1.2f)]
    public void CharacterStandsOnItsFeetFacingForward(float height)
    {
        using var scene = new Scene();
        var h = HumanoidBuilder.Build(scene, null, new HumanoidStyle() with { Height = height });
        var (min, max) = Bounds(h.Root.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(0f, min.Y, 0.02f);
        Assert.InRange(max.Y, height * 0.97f, height * 1.06f);
        // The face is on the +Z side of the head.
        var nose = h.Face.Transform.Find("Nose")!;
        Assert.True(nose.Position.Z > h.Head.Transform.Position.Z + 0.1f * height / 1.8f);
        // A big head: at least a fifth of the height across.
        var cranium = h.Head.Transform.Find("Cranium")!;
        Assert.True(cranium.LossyScale.X >= height / 5f);
    }

    [Fact]
    public void RigPartsAreWhereTheGameLooks()
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Character");
        var h = HumanoidBuilder.BuildOn(root, HumanoidFixture.Stocky, HumanoidFixture.Controller());
        Assert.Same(root.GetComponent<Animator>(), h.Animator);
        Assert.Same(root.GetComponent<SkinnedMesh>(), h.Mesh);
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = h.Animator.GetBoneTransform((HumanBone)i);
            Assert.NotNull(bone);
            if (i > 0) Assert.Same(h.Animator.GetBoneTransform(HumanBones.Parent((HumanBone)i)), bone!.Parent);
        }
        Assert.Same(root.Transform, h.Animator.GetBoneTransform(HumanBone.Root));
        Assert.Same(h.Head.Transform, h.Hair.Transform.Parent);
        Assert.Same(h.Head.Transform, h.Face.Transform.Parent);
        Assert.Same(h.Bone(HumanBone.RightHand), h.RightHandAnchor.Transform.Parent);
        Assert.True(h.Bone(HumanBone.RightHand).Position.X > 0, "+X is the character's right");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    [InlineData(-1f, false)]
    [InlineData(130f, true)]
    public void BlendShapeZeroClosesTheEyes(float weight, bool closed)
    {
        using var scene = new Scene();
        var h = HumanoidBuilder.Build(scene, null, new HumanoidStyle());
        h.Mesh.SetBlendShapeWeight(0, weight);
        Assert.Equal(weight, h.Mesh.GetBlendShapeWeight(0));
        var lids = h.Face.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name == "Eyelid").ToList();
        var whites = h.Face.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name == "EyeWhite").ToList();
        Assert.Equal(2, lids.Count);
        for (int i = 0; i < 2; i++)
        {
            var lid = lids[i].Transform;
            var eye = whites[i].Transform;
            bool covers = lid.LocalScale.Y >= eye.LocalScale.Y && lid.LocalPosition.Z >= eye.LocalPosition.Z
                && MathF.Abs(lid.LocalPosition.Y - eye.LocalPosition.Y) < 0.01f;
            Assert.Equal(closed, covers);
            if (!closed) Assert.True(lid.LocalScale.Y < 0.01f);
        }
    }

    [Theory]
    [InlineData("Dead", 2f, 0f, 0.35f)]
    [InlineData("Slide", 0.4f, 0.2f, 0.5f)]
    [InlineData("Fly", 0.5f, 1.05f, 1.3f)]
    [InlineData("Idle", 1f, 0.85f, 0.9f)]
    public void ClipsMoveTheBodyWhereTheyShould(string trigger, float seconds, float minHips, float maxHips)
    {
        using var scene = new Scene();
        var h = HumanoidBuilder.Build(scene, null, new HumanoidStyle(), HumanoidFixture.Controller());
        h.Animator.SetTrigger(trigger);
        new HeadlessHost(scene).RunSeconds(seconds);
        Assert.InRange(h.Bone(HumanBone.Hips).Position.Y, minHips, maxHips);
        foreach (var b in h.Bones) Assert.True(float.IsFinite(b.Rotation.W) && float.IsFinite(b.Position.Y));
    }

    [Fact]
    public void RunCycleSwingsTheLegsBothWays()
    {
        using var scene = new Scene();
        var h = HumanoidBuilder.Build(scene, null, new HumanoidStyle(), HumanoidFixture.Controller());
        h.Animator.SetTrigger("Run");
        var host = new HeadlessHost(scene);
        host.RunSeconds(0.5f);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            host.Run(1);
            float z = h.Bone(HumanBone.RightFoot).Position.Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        Assert.True(maxZ > 0.2f && minZ < -0.2f, $"foot z from {minZ} to {maxZ}");
    }

    [Fact]
    public void FractureBodyIsInactivePiecesInTheSourcesColours()
    {
        using var scene = new Scene();
        var h = HumanoidBuilder.Build(scene, null, HumanoidFixture.Stocky);
        h.Root.Transform.Position = new Vector3(3, 0, 2);
        var colours = h.Root.GetComponentsInChildren<MeshRenderer>().Select(r => r.Color).ToHashSet();
        var fracture = FractureBuilder.Build(h.Root);
        Assert.False(fracture.ActiveSelf);
        Assert.Same(h.Root.Transform, fracture.Transform.Parent);
        Assert.InRange(fracture.Transform.ChildCount, 12, 40);
        foreach (var piece in fracture.Transform.Children)
        {
            Assert.NotNull(piece.Object.GetComponent<Rigidbody>());
            Assert.NotNull(piece.Object.GetComponent<BoxCollider>());
            var r = piece.Object.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
            Assert.Contains(r.Color, colours);
            var local = piece.Position - h.Root.Transform.Position;
            Assert.InRange(local.Y, -0.05f, 1.9f);
            Assert.InRange(MathF.Abs(local.X), 0f, 0.6f);
        }
        Assert.Contains(fracture.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Color == HumanoidFixture.Stocky.Shirt);
    }

    [Fact]
    public void FractureOfAScaledBlockFillsItAndDetachesUnscaled()
    {
        using var scene = new Scene();
        var crate = scene.CreateObject("Crate", new Vector3(0, 0.5f, 0));
        crate.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        crate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        crate.AddComponent<MeshRenderer>().Color = new Rgba(214, 150, 80);
        var fracture = FractureBuilder.Build(crate, new FractureOptions { PieceSize = 0.5f });
        Assert.Equal(4 * 2 * 2, fracture.Transform.ChildCount);
        float volume = 0;
        foreach (var piece in fracture.Transform.Children)
        {
            var size = piece.Object.GetComponent<BoxCollider>()!.Size;
            volume += size.X * size.Y * size.Z;
            Assert.Equal(1f, piece.LossyScale.X, 4);
        }
        Assert.InRange(volume, 2f * 0.85f, 2f);
        fracture.SetActive(true);
        fracture.Transform.Detach();
        Assert.Null(fracture.Transform.Parent);
        Assert.Equal(Vector3.One, fracture.Transform.LocalScale);
        Assert.True(fracture.Transform.Children.All(p => Vector3.Distance(p.Position, crate.Transform.Position) < 1.2f));
    }

    [Fact]
    public void AFractureKeepsToItsPieceCountWeighsItsPiecesAndLeavesOutTinyParts()
    {
        using var scene = new Scene();
        var block = scene.CreateObject("Block", new Vector3(0, 1, 0));
        block.AddComponent<MeshRenderer>().Color = new Rgba(200, 0, 0);
        block.Transform.LocalScale = new Vector3(2f);
        var speck = scene.CreateObject("Speck", new Vector3(0, 2.2f, 0));
        speck.AddComponent<MeshRenderer>().Color = new Rgba(0, 0, 200);
        speck.Transform.LocalScale = new Vector3(0.05f);
        speck.Transform.SetParent(block.Transform, true);
        var options = new FractureOptions { PieceSize = 0.2f, MaxPieces = 30, Density = 100f, MinPieceMass = 0.5f };
        var fracture = FractureBuilder.Build(block, options);
        int n = fracture.Transform.ChildCount;
        Assert.InRange(n, 8, 30); // a thousand cells at 0.2 m: grown until at most 30 are left
        foreach (var piece in fracture.Transform.Children)
        {
            var size = piece.Object.GetComponent<BoxCollider>()!.Size;
            float mass = piece.Object.GetComponent<Rigidbody>()!.Mass;
            Assert.Equal(MathF.Max(0.5f, size.X * size.Y * size.Z * 100f), mass, 3);
            Assert.NotEqual(new Rgba(0, 0, 200), piece.Object.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Color);
            Assert.InRange(piece.Position.Y, 0f, 2f);
        }

        // Light pieces weigh the least a piece may.
        var light = FractureBuilder.Build(block, new FractureOptions { PieceSize = 0.5f, Density = 0.01f, MinPieceMass = 0.25f });
        Assert.All(light.Transform.Children, p => Assert.Equal(0.25f, p.Object.GetComponent<Rigidbody>()!.Mass));
    }

    [Fact]
    public void ARoundPartBreaksIntoABallOfBlocksAndASquareOneIntoAFullBlock()
    {
        using var scene = new Scene();
        int Pieces(PrimitiveShape shape)
        {
            var o = scene.CreateObject(shape.ToString(), Vector3.Zero);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape;
            o.Transform.LocalScale = new Vector3(1f);
            return FractureBuilder.Build(o, new FractureOptions { PieceSize = 0.2f, MaxPieces = 1000 }).Transform.ChildCount;
        }
        int cube = Pieces(PrimitiveShape.Cube), sphere = Pieces(PrimitiveShape.Sphere);
        Assert.Equal(125, cube);
        // A ball holds about π/6 of its cube; the corner cells go.
        Assert.InRange(sphere, 55, 90);
    }
}
