/*
 * Builds characters and their fracture bodies in a bare scene and checks the object tree that
 * comes out: names, places, sizes and colours. No frame is run, so the results must hold as soon
 * as the builder or SetBlendShapeWeight returns. Parts such as "Face", "Hair" and "Eyelid" are
 * looked up by name, so a part renamed in the builders must be renamed here as well. Bounds gives
 * the standing test its measure of the whole figure.
 */
using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Looks;

namespace Brolly.Game.Tests;

/// <summary>The characters as the game dresses the rig: how they stand, their faces and hair, the blinking eyes and
/// the blocks they break into.</summary>
public class CharacterBuilderTests
{
    /// <summary>World-space extent of a unit primitive drawn by a renderer (its bounding box's corners).</summary>
    static (Vector3 min, Vector3 max) Bounds(IEnumerable<MeshRenderer> renderers)
    {
        // The limits start inside out, so the first corner replaces both. With no renderers they
        // come back that way, min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            // Half sizes before scaling: a capsule is 1 wide and 2 tall, and the other shapes are
            // taken as 1 on each side.
            var half = r.Shape == PrimitiveShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the sign on X, Y and Z, which gives all eight
                // corners: i = 5 is +X, -Y, +Z.
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                // Spheres and capsules fill less than their box; shrink the corners toward the axes for them.
                if (r.Shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule) corner *= new Vector3(0.71f, 1f, 0.71f);
                // A corner shrunk to 0.355 on X and Z lies about 0.5 from the axis, on the round
                // side itself, while Y keeps its full reach.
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
        var h = CharacterBuilder.Build(scene, null, new HumanoidStyle() with { Height = height });
        var (min, max) = Bounds(h.Root.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(0f, min.Y, 0.02f);
        // Hair may rise a little above the nominal height: for 1.8 the top must lie between about
        // 1.75 and 1.91.
        Assert.InRange(max.Y, height * 0.97f, height * 1.06f);
        // The face is on the +Z side of the head.
        var nose = h.Head.Transform.Find("Face")!.Find("Nose")!;
        // The least nose offset scales with the body, 0.1 at height 1.8 and about 0.067 at 1.2.
        Assert.True(nose.Position.Z > h.Head.Transform.Position.Z + 0.1f * height / 1.8f);
        // A big head: at least a fifth of the height across.
        var cranium = h.Head.Transform.Find("Cranium")!;
        Assert.True(cranium.LossyScale.X >= height / 5f);
    }

    public static TheoryData<HairStyle, FaceStyle, string[], string> Heads => new()
    {
        // hair, face, the hair's parts, the face's pair that tells its mood
        { HairStyle.Short, FaceStyle.Happy, new[] { "Top", "Back", "Fringe" }, "Cheek" },
        { HairStyle.Spiky, FaceStyle.Angry, new[] { "Top", "Back", "Fringe", "Spike", "Spike", "Spike", "Spike", "Spike" }, "Brow" },
        { HairStyle.Bun, FaceStyle.Happy, new[] { "Top", "Back", "Fringe", "Bun" }, "Cheek" },
        { HairStyle.Cap, FaceStyle.Angry, new[] { "Crown", "Brim" }, "Brow" },
        { HairStyle.Bald, FaceStyle.Angry, Array.Empty<string>(), "Brow" },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void FaceAndHairSitOnTheHeadInTheirStyle(HairStyle hair, FaceStyle face, string[] hairParts, string mood)
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Character");
        var h = CharacterBuilder.BuildOn(root, CharacterLooks.Enemy with { HairStyle = hair, Face = face });
        var hairObj = h.Head.Transform.Find("Hair")!;
        var faceObj = h.Head.Transform.Find("Face")!;
        // The sequences are compared in order, so the order in which the hair parts are created
        // matters. The "Hair" object must exist even for Bald, where it has no children.
        Assert.Equal(hairParts, hairObj.Children.Select(c => c.Object.Name));
        var faceParts = faceObj.Children.Select(c => c.Object.Name).ToList();
        Assert.Equal(2, faceParts.Count(n => n == mood));
        // The "or" joins the two names before "&&" applies, so this counts the pair of the other
        // mood: a Happy face has two cheeks and no brow.
        Assert.Equal(0, faceParts.Count(n => n is "Cheek" or "Brow" && n != mood));
        Assert.Single(faceParts, "Mouth");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    [InlineData(-1f, false)]
    [InlineData(130f, true)]
    public void BlendShapeZeroClosesTheEyes(float weight, bool closed)
    {
        using var scene = new Scene();
        var h = CharacterBuilder.Build(scene, null, new HumanoidStyle());
        h.Mesh.SetBlendShapeWeight(0, weight);
        // The mesh gives back the weight as it was set, even -1 or 130, while the lids treat those
        // as fully open and fully closed.
        Assert.Equal(weight, h.Mesh.GetBlendShapeWeight(0));
        var face = h.Head.Transform.Find("Face")!.Object;
        var lids = face.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name == "Eyelid").ToList();
        var whites = face.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name == "EyeWhite").ToList();
        Assert.Equal(2, lids.Count);
        for (int i = 0; i < 2; i++)
        {
            // Lids and eye whites are paired by their position in the two lists, so both sides
            // must be built in the same order.
            var lid = lids[i].Transform;
            var eye = whites[i].Transform;
            // A lid covers its eye when it is at least as tall, no further back, and centred on
            // the same height to within 0.01.
            bool covers = lid.LocalScale.Y >= eye.LocalScale.Y && lid.LocalPosition.Z >= eye.LocalPosition.Z
                && MathF.Abs(lid.LocalPosition.Y - eye.LocalPosition.Y) < 0.01f;
            Assert.Equal(closed, covers);
            // An open eye keeps its lid in the tree, flattened to almost no height.
            if (!closed) Assert.True(lid.LocalScale.Y < 0.01f);
        }
    }

    [Fact]
    public void FractureBodyIsInactivePiecesInTheSourcesColours()
    {
        using var scene = new Scene();
        var look = CharacterLooks.Enemy;
        var h = CharacterBuilder.Build(scene, null, look);
        // Moving the character off the origin first shows that the pieces are placed relative to
        // it and not to the world.
        h.Root.Transform.Position = new Vector3(3, 0, 2);
        // Collected before the fracture body is built under the same root, so the set holds only
        // the character's own colours.
        var colours = h.Root.GetComponentsInChildren<MeshRenderer>().Select(r => r.Color).ToHashSet();
        var fracture = FractureBuilder.Build(h.Root);
        Assert.False(fracture.ActiveSelf);
        Assert.Same(h.Root.Transform, fracture.Transform.Parent);
        Assert.InRange(fracture.Transform.ChildCount, 12, 40);
        foreach (var piece in fracture.Transform.Children)
        {
            Assert.NotNull(piece.Object.GetComponent<Rigidbody>());
            Assert.NotNull(piece.Object.GetComponent<BoxCollider>());
            // The pieces sit under an inactive parent, so the search has to include inactive
            // objects.
            var r = piece.Object.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
            Assert.Contains(r.Color, colours);
            var local = piece.Position - h.Root.Transform.Position;
            // Pieces must stay within the space of the standing body, from the feet to 1.9 up and
            // 0.6 to either side.
            Assert.InRange(local.Y, -0.05f, 1.9f);
            Assert.InRange(MathF.Abs(local.X), 0f, 0.6f);
        }
        // The check inside the loop would also pass if all pieces shared one colour, so the
        // shirt's is asked for by itself.
        Assert.Contains(fracture.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Color == look.Shirt);
    }
}
