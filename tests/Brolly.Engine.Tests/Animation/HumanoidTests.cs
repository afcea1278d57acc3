/*
 * Checks two builders against geometry worked out by hand: one makes humanoid rigs, the other
 * breaks rendered objects into box pieces. Each test creates its own Scene, builds into it and
 * reads the result from transforms and components without stepping the scene, so a builder has to
 * finish its work before it returns. The rig tests pass in the fixture's controller or a dresser
 * callback that runs during the build. The fracture tests set scale, colour and shape first, since
 * the pieces are derived from the object as it stands when Build is called.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class HumanoidTests
{
    /// <summary>
    /// The first case has both factors at 1 and so checks the base offsets; the second changes
    /// height and width together, so a factor left out of either shows up.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 1f)]
    [InlineData(1.2f, 1.15f)]
    public void RigPartsAreWhereTheGameLooks(float height, float width)
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Character");
        var h = HumanoidBuilder.BuildOn(root, new HumanoidProportions { Height = height, Width = width }, controller: HumanoidFixture.Controller());
        Assert.Same(root.GetComponent<Animator>(), h.Animator);
        Assert.Same(root.GetComponent<SkinnedMesh>(), h.Mesh);
        // Casting the index relies on HumanBone running from 0 without gaps. Bone 0 skips the
        // parent check and is matched to the character's own transform below.
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = h.Animator.GetBoneTransform((HumanBone)i);
            Assert.NotNull(bone);
            if (i > 0) Assert.Same(h.Animator.GetBoneTransform(HumanBones.Parent((HumanBone)i)), bone!.Parent);
        }
        Assert.Same(root.Transform, h.Animator.GetBoneTransform(HumanBone.Root));
        Assert.Same(h.Bone(HumanBone.RightHand), h.RightHandAnchor.Transform.Parent);
        Assert.True(h.Bone(HumanBone.RightHand).Position.X > 0, "+X is the character's right");
        // The skeleton scales with the height; the limbs hang further apart with the width.
        float s = height / 1.8f;
        // At height 1.2 and width 1.15, s is 2/3: the hips sit at 0.587 and the right upper arm at
        // 0.27 × 1.15 × 2/3 = 0.207. Width enters the X offsets only.
        Assert.Equal(0.88f * s, h.Bone(HumanBone.Hips).Position.Y, 4);
        Assert.Equal(1.44f * s, h.Head.Transform.Position.Y, 4);
        Assert.Equal(0.27f * width * s, h.Bone(HumanBone.RightUpperArm).Position.X, 4);
        Assert.Equal(-0.12f * width * s, h.Bone(HumanBone.LeftUpperLeg).Position.X, 4);
        // A bare rig draws nothing: what it looks like is the dresser's.
        Assert.Empty(root.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void TheDresserHangsItsPartsOnTheRigsBonesAndBindsShapesOnItsMesh()
    {
        using var scene = new Scene();
        // Filled in by the callback; if the build never called it, both would stay null and the
        // comparisons with the rig would fail.
        IReadOnlyList<Transform>? dressed = null;
        SkinnedMesh? dressedMesh = null;
        var h = HumanoidBuilder.Build(scene, null, "Dressed", new HumanoidProportions(), (bones, mesh) =>
        {
            dressed = bones;
            dressedMesh = mesh;
            scene.CreateObject("Ball", new Vector3(0, 0.2f, 0), bones[(int)HumanBone.Head]).AddComponent<MeshRenderer>();
            scene.CreateObject("Glove", bones[(int)HumanBone.RightHand]).AddComponent<MeshRenderer>();
            var lid = scene.CreateObject("Lid", bones[(int)HumanBone.Head]).Transform;
            mesh.BindShape(1, lid, Vector3.Zero, Vector3.One, new Vector3(0, 0.1f, 0), Vector3.One);
        });
        Assert.Equal(h.Bones, dressed);
        Assert.Same(h.Mesh, dressedMesh);
        // The ball's 0.2 is relative to the head, whose height is 1.44 at s = 1, giving 1.64.
        Assert.True(Vector3.Distance(new Vector3(0, 1.64f, 0), h.Head.Transform.Find("Ball")!.Position) < 1e-5f);
        // The hand's own parts come before the anchor a held item goes on.
        Assert.Equal(new[] { "Glove", "RightHandAnchor" }, h.Bone(HumanBone.RightHand).Children.Select(c => c.Object.Name));
        // Weights run to 100, which puts the lid exactly on the end position it was bound with.
        // The move must happen within this call, as no update follows.
        h.Mesh.SetBlendShapeWeight(1, 100f);
        Assert.Equal(new Vector3(0, 0.1f, 0), h.Head.Transform.Find("Lid")!.LocalPosition);
        // Ball and Glove only: the lid has no renderer and the rig adds none.
        Assert.Equal(2, h.Root.GetComponentsInChildren<MeshRenderer>().Count);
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
        // Cells of 0.5 along the block's own axes: 2 × 1 × 1 gives 4 × 2 × 2 = 16, whatever the
        // rotation.
        Assert.Equal(4 * 2 * 2, fracture.Transform.ChildCount);
        float volume = 0;
        foreach (var piece in fracture.Transform.Children)
        {
            var size = piece.Object.GetComponent<BoxCollider>()!.Size;
            volume += size.X * size.Y * size.Z;
            // X is the stretched axis, so a scale of 1 here shows the crate's 2 is not passed on
            // and the collider sizes are true sizes.
            Assert.Equal(1f, piece.LossyScale.X, 4);
        }
        Assert.InRange(volume, 2f * 0.85f, 2f);
        fracture.SetActive(true);
        fracture.Transform.Detach();
        Assert.Null(fracture.Transform.Parent);
        Assert.Equal(Vector3.One, fracture.Transform.LocalScale);
        // Cell centres lie up to (0.75, 0.25, 0.25) from the crate's centre, about 0.83, so 1.2
        // holds only if detaching leaves the pieces in place.
        Assert.True(fracture.Transform.Children.All(p => Vector3.Distance(p.Position, crate.Transform.Position) < 1.2f));
    }

    [Fact]
    public void AFractureKeepsToItsPieceCountWeighsItsPiecesAndLeavesOutTinyParts()
    {
        using var scene = new Scene();
        var block = scene.CreateObject("Block", new Vector3(0, 1, 0));
        block.AddComponent<MeshRenderer>().Color = new Rgba(200, 0, 0);
        block.Transform.LocalScale = new Vector3(2f);
        // The block spans 0 to 2 in Y, so a piece made from the speck would show by its height as
        // well as its blue.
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
            // The minimum takes over below a volume of 0.5 / 100 = 0.005.
            Assert.Equal(MathF.Max(0.5f, size.X * size.Y * size.Z * 100f), mass, 3);
            // This fracture was never switched on, so the search has to include inactive objects
            // to find the renderer.
            Assert.NotEqual(new Rgba(0, 0, 200), piece.Object.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Color);
            Assert.InRange(piece.Position.Y, 0f, 2f);
        }

        // Light pieces weigh the least a piece may.
        var light = FractureBuilder.Build(block, new FractureOptions { PieceSize = 0.5f, Density = 0.01f, MinPieceMass = 0.25f });
        // Even the whole block would weigh only 8 × 0.01 = 0.08, so the minimum applies at any
        // cell size.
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
        // 1 / 0.2 is 5 cells a side, 125 in all, well under MaxPieces, so the cells are not
        // enlarged. For the ball, π/6 of 125 is about 65.
        Assert.Equal(125, cube);
        // A ball holds about π/6 of its cube; the corner cells go.
        Assert.InRange(sphere, 55, 90);
    }
}
