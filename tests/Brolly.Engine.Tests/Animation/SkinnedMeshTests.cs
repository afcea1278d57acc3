/*
 * Binds two scene objects to blend shapes of a `SkinnedMesh` and checks that a shape's weight
 * blends its object's local position and scale between an off pose and an on pose. One mesh is
 * taken through its states in sequence, so later checks rest on the weights set before them.
 */
using System.Numerics;
using Brolly.Engine.Animation;

namespace Brolly.Engine.Tests;

public class SkinnedMeshTests
{
    [Fact]
    public void ABoundObjectFollowsItsShapesWeightFromOffToOn()
    {
        using var scene = SceneFixture.NewScene();
        var mesh = scene.CreateObject("face").AddComponent<SkinnedMesh>();
        var lid = scene.CreateObject("lid", mesh.Transform).Transform;
        var brow = scene.CreateObject("brow", mesh.Transform).Transform;
        // The arguments run off position, off scale, on position, on scale. At weight 0 the lid
        // sits at y 1, squashed to 0.1; fully on, it sits at the origin at full size.
        mesh.BindShape(0, lid, new Vector3(0, 1, 0), new Vector3(1, 0.1f, 1), new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        // Index 1 is skipped on purpose: the count is the highest bound index plus one, so 3 with
        // two shapes bound.
        mesh.BindShape(2, brow, Vector3.Zero, Vector3.One, new Vector3(0, 0.5f, 0), Vector3.One);
        Assert.Equal(3, mesh.BlendShapeCount);
        // Bound at weight 0: the off pose at once.
        Assert.Equal(new Vector3(0, 1, 0), lid.LocalPosition);
        Assert.Equal(new Vector3(1, 0.1f, 1), lid.LocalScale);

        // Weights run from 0 to 100, so 50 is halfway: y goes from 1 to 0.5, and scale y is 0.1 +
        // 0.9 * 0.5 = 0.55.
        mesh.SetBlendShapeWeight(0, 50f);
        Assert.Equal(50f, mesh.GetBlendShapeWeight(0));
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), lid.LocalPosition) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1, 0.55f, 1), lid.LocalScale) < 1e-5f);
        Assert.Equal(Vector3.Zero, brow.LocalPosition); // another shape's object stays

        mesh.SetBlendShapeWeight(0, 250f); // past fully on: held at on, the weight kept as given
        Assert.Equal(Vector3.Zero, lid.LocalPosition);
        Assert.Equal(250f, mesh.GetBlendShapeWeight(0));
        // NaN is dropped whole, leaving the earlier 250 in place.
        mesh.SetBlendShapeWeight(0, float.NaN);
        Assert.Equal(250f, mesh.GetBlendShapeWeight(0));

        mesh.SetBlendShapeWeight(2, 100f);
        Assert.Equal(new Vector3(0, 0.5f, 0), brow.LocalPosition);
        mesh.SetBlendShapeWeight(8, 100f); // no such shape: nothing
        Assert.Equal(0f, mesh.GetBlendShapeWeight(8));
        Assert.Equal(0f, mesh.GetBlendShapeWeight(-1));
        // Setting or reading a weight out of range is harmless, but binding out of range throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.BindShape(8, lid, Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.One));

        // A destroyed bound object is skipped.
        scene.DestroyImmediate(brow.Object);
        mesh.SetBlendShapeWeight(2, 0f);
        Assert.Equal(0f, mesh.GetBlendShapeWeight(2));
    }
}
