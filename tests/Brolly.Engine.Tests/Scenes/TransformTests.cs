/*
 * Checks rotation, parenting and world poses of transforms, and the component lookups that follow
 * the same object tree. Tests that need objects build a small scene through SceneFixture, change
 * it by property or SetParent and read the result straight back. No frame is run in between, so a
 * change has to show at once. Expected poses are worked out by hand and compared within a
 * tolerance.
 */
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;

namespace Brolly.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations and matrix products round in single precision; exact
    /// equality would fail on harmless last digits.
    /// </summary>
    static void Close(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 350, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, 200, 10)]
    [InlineData(80, 10, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        // Different Euler triples can describe one rotation, so the rotations are compared first
        // and the triple itself only afterwards.
        Assert.True(EulerMath.AngleBetween(q, EulerMath.FromEuler(back)) < 0.1f, $"{back}"); // acos near 1 is coarse in single precision
        // Only the expected side is wrapped, so ToEuler has to return angles already in the range
        // Wrap gives, for inputs such as 350 and -30 too.
        Close(new Vector3(EulerMath.Wrap(x), EulerMath.Wrap(y), EulerMath.Wrap(z)), back, 0.01f);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // +90° about Y turns forward (+Z) to +X
    [InlineData(-90, 0, 0, 0, 1, 0)]  // -90° about X turns forward up
    public void ForwardFollowsTheRotation(float x, float y, float z, float fx, float fy, float fz)
    {
        using var scene = SceneFixture.NewScene();
        var o = scene.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Close(new Vector3(fx, fy, fz), o.Transform.Forward);
        // The target lies three units along the expected direction, so LookAt has to normalise the
        // offset. In the second row it is straight overhead, where the view direction is parallel
        // to world up and gives no sideways axis by itself.
        o.Transform.LookAt(o.Transform.Position + new Vector3(fx, fy, fz) * 3);
        Close(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOne(bool keepWorld)
    {
        using var scene = SceneFixture.NewScene();
        var parent = scene.CreateObject("parent", new Vector3(10, 0, 0));
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var o = scene.CreateObject("o", new Vector3(1, 2, 3));
        o.Transform.EulerAngles = new Vector3(0, 30, 0);

        // With keepWorld the local pose is recomputed against a parent that is moved, turned 90°
        // and scaled by 2, so a world scale of 1 needs a local scale of 0.5. Without it the local
        // values stay and the world yaw becomes 90 + 30 = 120.
        o.Transform.SetParent(parent.Transform, keepWorld);
        if (keepWorld)
        {
            Close(new Vector3(1, 2, 3), o.Transform.Position);
            Assert.Equal(30f, o.Transform.EulerAngles.Y, 2);
            Close(Vector3.One, o.Transform.LossyScale);
        }
        else
        {
            Close(new Vector3(1, 2, 3), o.Transform.LocalPosition);
            // (1, 2, 3) scaled by 2 and turned 90° about Y: x' = z, z' = -x
            Close(new Vector3(10 + 6, 4, -2), o.Transform.Position);
            Assert.Equal(120f, o.Transform.EulerAngles.Y, 2);
        }
        Assert.DoesNotContain(o, scene.Roots);

        // Roots holds the object only while it has no parent, so Detach has to put it back there
        // as well as clear Parent.
        o.Transform.Detach();
        Assert.Contains(o, scene.Roots);
        Assert.Null(o.Parent);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        using var scene = SceneFixture.NewScene();
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var p = scene.AddProbe("p");
        // The probe is already awake and enabled here. The move alone has to send OnDisable, since
        // no frame runs before the lines are read.
        p.Transform.SetParent(hidden.Transform);
        Assert.False(p.Object.ActiveInHierarchy);
        Assert.Equal(["0:p.Awake", "0:p.OnEnable", "0:p.OnDisable"], scene.Lines());
    }

    [Fact]
    public void ObjectCannotBecomeItsOwnDescendant()
    {
        using var scene = SceneFixture.NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.Transform);
        // b is already a child of a, so accepting this would close a loop in which a walk up the
        // parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void WorldPoseAndVersionFollowEveryMoveOfAnAncestor()
    {
        using var scene = SceneFixture.NewScene();
        var root = scene.CreateObject("root");
        var mid = scene.CreateObject("mid", new Vector3(0, 1, 0), root.Transform);
        var leaf = scene.CreateObject("leaf", new Vector3(0, 0, 1), mid.Transform);
        Close(new Vector3(0, 1, 1), leaf.Transform.Position);

        // Version is compared only for inequality: a cache keeps the number it last saw and
        // recomputes when it differs, so the size of the step does not matter.
        int seen = leaf.Transform.Version;
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.NotEqual(seen, leaf.Transform.Version);
        seen = leaf.Transform.Version;
        // A second move before anyone read the leaf's pose is still a change a cache must see.
        root.Transform.LocalPosition = new Vector3(6, 0, 0);
        Assert.NotEqual(seen, leaf.Transform.Version);
        Close(new Vector3(6, 1, 1), leaf.Transform.Position);

        // Back at the origin, root leaves mid at (0, 1, 0), so a world position of (3, 3, 3) for
        // leaf has to be stored as local (3, 2, 3).
        root.Transform.Position = new Vector3(0, 0, 0);
        leaf.Transform.Position = new Vector3(3, 3, 3);
        Close(new Vector3(3, 2, 3), leaf.Transform.LocalPosition);
        Close(new Vector3(3, 3, 3), leaf.Transform.TransformPoint(Vector3.Zero));
        Close(Vector3.Zero, leaf.Transform.InverseTransformPoint(new Vector3(3, 3, 3)));
    }

    [Fact]
    public void ComponentLookupsWalkTheHierarchy()
    {
        using var scene = SceneFixture.NewScene();
        var root = scene.CreateObject("root");
        var canvas = root.AddComponent<Canvas>();
        var mid = scene.CreateObject("mid", root.Transform);
        var leaf = scene.CreateObject("leaf", mid.Transform);
        var image = leaf.AddComponent<Image>();
        Assert.Same(canvas, leaf.GetComponentInParent<Canvas>());
        Assert.Same(image, root.GetComponentInChildren<Image>());
        // Switching off mid leaves leaf's own flag alone but makes it inactive in the hierarchy,
        // which is enough for the default search to skip its image. Find still returns leaf in
        // that state.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Image>());
        Assert.Same(image, root.GetComponentInChildren<Image>(includeInactive: true));
        Assert.Same(leaf, scene.Find("leaf"));
        Assert.Single(scene.FindAll<Image>(includeInactive: true));
    }
}
