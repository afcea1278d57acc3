/*
 * Checks ray casts and sphere overlaps in small scenes whose answers follow by hand from the sizes
 * and positions of the shapes. A test builds its scene with the helpers of BodyFixture, in some
 * cases runs frames so that changed transforms take effect, then queries s.Physics and compares
 * the name of the object hit and where the ray met it. Lane supplies the camera scene that two of
 * the tests share; it hands the scene over undisposed, so its caller must dispose it. Hit points
 * are compared to three decimals.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using static Brolly.Engine.Tests.BodyFixture;

namespace Brolly.Engine.Tests;

public class QueryTests
{
    /// <summary>Camera at z = -10 looking down +Z; along its axis: a trigger at z = -5, an enemy box at z = 0,
    /// a default box at z = 5 (all 1 m cubes, front faces half a metre before their centres).</summary>
    static (Scene, Camera) Lane()
    {
        var s = NewScene();
        var cam = s.CreateObject("camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
        Box(s, "zone", new Vector3(0, 0, -5), Vector3.One, TestLayers.Default, trigger: true);
        Box(s, "enemy", new Vector3(0, 0, 0), Vector3.One, TestLayers.Body);
        Box(s, "wall", new Vector3(0, 0, 5), Vector3.One, TestLayers.Default);
        // Stands nearest the camera, but spans x from 2.5 to 3.5, so a ray along the axis must
        // pass it by; a cast that strayed or tested too widely would name it first.
        Box(s, "offside", new Vector3(3, 0, -7), Vector3.One, TestLayers.Default);
        return (s, cam);
    }

    /// <summary>
    /// Mask, trigger setting, name expected (null for a miss) and z of the face met, which is the
    /// centre less 0.5. The fourth row lets triggers count yet expects the enemy, because the
    /// nearer zone is on the Default layer and the mask drops it; in the last row no object is on
    /// the layer asked for.
    /// </summary>
    public static TheoryData<int, QueryTriggers, string?, float> Casts => new()
    {
        { LayerMask.Everything, QueryTriggers.UseGlobal, "zone", -5.5f },
        { LayerMask.Everything, QueryTriggers.Ignore, "enemy", -0.5f },
        { LayerMask.Of(TestLayers.Default), QueryTriggers.Ignore, "wall", 4.5f },
        { LayerMask.Of(TestLayers.Body), QueryTriggers.Collide, "enemy", -0.5f },
        { LayerMask.Of(TestLayers.Pickup), QueryTriggers.UseGlobal, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void RayThroughScreenCentreHitsNearestColliderOnTheMask(int mask, QueryTriggers triggers, string? expected, float faceZ)
    {
        var (s, cam) = Lane();
        using var owned = s;
        s.Frame(Step);
        var centre = s.ScreenSize / 2;
        bool hit = s.Physics.Raycast(cam.ScreenPointToRay(centre), out var h, float.PositiveInfinity, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(faceZ, h.Point.Z, 3);
        Assert.Equal(0f, h.Point.X, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
        // Distance counts from the ray's own origin, which is read back here instead of assuming
        // that it lies at the camera's position.
        var origin = cam.ScreenPointToRay(centre).Origin;
        Assert.Equal(faceZ - origin.Z, h.Distance, 3);
    }

    [Fact]
    public void RayHonoursMaxDistanceAndTheWorldTriggerDefault()
    {
        var (s, cam) = Lane();
        using var owned = s;
        // The zone's face is 4.5 m away, so a limit of 4 must miss and 5 must hit. Were the limit
        // counted in lengths of this direction, which is 2 long, 4 would reach 8 m and the first
        // assertion would fail.
        var ray = new Ray(new Vector3(0, 0, -10), new Vector3(0, 0, 2));   // not normalised on purpose
        Assert.False(s.Physics.Raycast(ray, out _, 4f));
        Assert.True(s.Physics.Raycast(ray, out var h, 5f));
        Assert.Equal("zone", h.Object.Name);
        s.Physics.QueriesHitTriggers = false;
        Assert.True(s.Physics.Raycast(ray, out h));
        Assert.Equal("enemy", h.Object.Name);
    }

    [Fact]
    public void RayStartingInsideAColliderSkipsIt()
    {
        using var s = NewScene();
        // Spans -2 to 2 on each axis, so the ray starts inside it and leaves through the face at z
        // = 2. Neither the start nor that far face may count as a hit; the target's face at z =
        // 5.5 is the answer.
        Box(s, "room", Vector3.Zero, new Vector3(4), trigger: true);
        Box(s, "target", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(s.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        Assert.Equal("target", h.Object.Name);
    }

    [Fact]
    public void RayFollowsMovedAndScaledObjects()
    {
        using var s = NewScene();
        var box = Box(s, "box", Vector3.Zero, Vector3.One);
        var body = Body(box, kinematic: true);
        var down = new Ray(new Vector3(3, 10, 0), -Vector3.UnitY);
        Assert.False(s.Physics.Raycast(down, out _));
        box.Transform.Position = new Vector3(3, 0, 0);
        // Four times as tall puts the top at y = 2, and the move puts the box under the ray at x =
        // 3, which missed it before.
        box.Transform.LocalScale = new Vector3(1, 4, 1);
        s.Frame(Step);
        Assert.True(s.Physics.Raycast(down, out var h));
        Assert.Equal(2f, h.Point.Y, 3);
        Assert.Same(body, h.Collider.AttachedRigidbody);
    }

    /// <summary>A body scaled frame after frame (a swell and back, as a tween does) and a collider on a child
    /// whose placing scales with it: each frame the ray meets the shape at the size the transforms give.</summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("capsule turned sphere")]
    public void ShapesFollowScaleFrameAfterFrame(string kind)
    {
        using var s = NewScene();
        var root = s.CreateObject("root", Vector3.Zero);
        Body(root, kinematic: true);
        var part = s.CreateObject("part", Vector3.Zero);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Half-height of the shape at scale 1, above the part's centre.
        float half;
        switch (kind)
        {
            case "box": part.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1); half = 1f; break;
            case "sphere": part.AddComponent<SphereCollider>().Radius = 0.5f; half = 0.5f; break;
            case "capsule":
                var c = part.AddComponent<CapsuleCollider>();
                c.Radius = 0.25f; c.Height = 2f; half = 1f; break;
            default:
                // A height of twice the radius leaves no straight part between the caps, so this
                // capsule is a ball at each uniform scale.
                var round = part.AddComponent<CapsuleCollider>();
                round.Radius = 0.5f; round.Height = 1f; half = 0.5f; break;
        }
        var down = new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);
        // Grows, shrinks back through the same sizes, then halves and recovers, so a shape left at
        // an earlier frame's size shows up as a wrong height.
        float[] scales = { 1f, 1.1f, 1.2f, 1.3f, 1.2f, 1.1f, 1f, 0.5f, 1f };
        foreach (float k in scales)
        {
            root.Transform.LocalScale = new Vector3(k);
            s.Frame(Step);
            Assert.True(s.Physics.Raycast(down, out var h), $"scale {k}");
            // The root's scale moves the part's centre to y = k as well as stretching its
            // half-height to k * half. For the box at 1.3 that gives 1.3 * (1 + 1) = 2.6.
            Assert.Equal(k * (1f + half), h.Point.Y, 3);
            Assert.Equal("part", h.Object.Name);
        }
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersOnTheMaskInCreationOrder()
    {
        using var s = NewScene();
        // Nearest points to the origin: c at 0.7, a at 0.7, b at 0.9, all within the radius of 1,
        // and far at 2.8. The names are out of alphabetical order, so a result sorted by name
        // would fail.
        Sphere(s, "c", new Vector3(0.9f, 0, 0), 0.2f, TestLayers.Pickup);
        Box(s, "a", new Vector3(0, 1.2f, 0), Vector3.One, TestLayers.Body);
        Sphere(s, "far", new Vector3(3, 0, 0), 0.2f, TestLayers.Pickup);
        Box(s, "b", new Vector3(-1.4f, 0, 0), Vector3.One, TestLayers.Body, trigger: true);
        // The box's corner region: inside its bounds but outside the sphere.
        Box(s, "corner", new Vector3(1.3f, 1.3f, 0), Vector3.One, TestLayers.Body);
        var found = new List<Collider>();
        Assert.Equal(3, s.Physics.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal(new[] { "c", "a", "b" }, found.ConvertAll(c => c.Object.Name));
        // The same list is passed again still holding three colliders, and must end with one: the
        // query replaces its contents. The mask drops c and the trigger setting drops b.
        s.Physics.OverlapSphere(Vector3.Zero, 1f, found, LayerMask.Of(TestLayers.Body), QueryTriggers.Ignore);
        Assert.Equal(new[] { "a" }, found.ConvertAll(c => c.Object.Name));
    }
}
