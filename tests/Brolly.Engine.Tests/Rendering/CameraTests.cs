/*
 * Checks the camera's projection maths, how a scene picks its main camera, and how a follow rig
 * moves and aims. The projection tests go round in a circle, from screen to world and back or from
 * world to screen to ray and back to the point, so the conversions must agree with each other.
 * They rely on a new Scene having a 540 by 960 screen unless its options say otherwise. The rig
 * tests advance time themselves, through scene frames or a HeadlessHost, and compare the rig's
 * position with the target's position plus Offset.
 */
using System.Numerics;
using Brolly.Engine.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Angles are in degrees and are set through the Transform once the component exists. The
    /// camera is not marked main, so a test about MainCamera has to set IsMain itself.
    /// </summary>
    static Camera MakeCamera(Scene scene, Vector3 position, Vector3 euler)
    {
        var cam = scene.CreateObject("camera", position).AddComponent<Camera>();
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// The rows take the screen centre, two opposite corners and two points off centre, under poses
    /// from no rotation up to a pitch of 89 degrees, just short of looking straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> ScreenPoints => new()
    {
        // camera position, camera euler angles, screen x, screen y (screen 540 × 960)
        { Vector3.Zero, Vector3.Zero, 270, 480 },
        { Vector3.Zero, Vector3.Zero, 0, 0 },
        { new Vector3(0, 11, -9), new Vector3(50, 0, 0), 540, 960 },
        { new Vector3(3, 4, 5), new Vector3(30, 120, 10), 100, 800 },
        { new Vector3(-2, 9, 1), new Vector3(89, -45, 0), 400, 50 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScreenToWorldAtDepthTenLandsTenUnitsInFront(Vector3 position, Vector3 euler, float sx, float sy)
    {
        using var scene = new Scene();
        var cam = MakeCamera(scene, position, euler);
        var p = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));

        // The third screen component is depth along the view direction, not distance from the
        // camera: a corner point is farther than 10 units away, yet its projection onto Forward is
        // 10.
        Assert.Equal(10f, Vector3.Dot(p - position, cam.Transform.Forward), 3);
        // The screen centre lies on the view axis, so here the whole point is known and not just
        // its depth.
        if (sx == 270 && sy == 480) Assert.True(Vector3.Distance(position + cam.Transform.Forward * 10, p) < 1e-4f);

        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10f, back.Z, 3);
    }

    public static TheoryData<Vector3> WorldPoints => new()
    {
        new Vector3(0, 0, 0), new Vector3(4, 0, 6), new Vector3(-5, 2, 12), new Vector3(1, -1, 3),
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void WorldToScreenThenRayPassesThroughThePoint(Vector3 world)
    {
        using var scene = new Scene();
        var cam = MakeCamera(scene, new Vector3(0, 11, -9), new Vector3(45, 10, 0));
        var screen = cam.WorldToScreenPoint(world);
        // The rest of the test needs a positive depth, because a ray leaving the camera forwards
        // cannot reach a point behind it.
        Assert.True(screen.Z > 0, "point should be in front");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The dot product is a length along the ray because the direction was just checked to have
        // length 1. GetPoint(along) is then the spot on the ray nearest to the world point, and
        // the distance between them is the miss.
        var toPoint = world - ray.Origin;
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "ray misses the point");
        // The ray starts on the near plane.
        Assert.Equal(cam.Near, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 1e-3f);
    }

    /// <summary>
    /// The test does not assign MainCamera: the scene derives it from IsMain and from whether the
    /// camera's object is active. An unmarked camera is not chosen even while it is the only one.
    /// </summary>
    [Fact]
    public void TheMainCameraIsTheActiveOneMarkedMain()
    {
        using var scene = new Scene();
        var a = MakeCamera(scene, Vector3.Zero, Vector3.Zero);
        Assert.Null(scene.MainCamera);
        a.IsMain = true;
        Assert.Same(a, scene.MainCamera);

        // Marked while its object is off: it becomes the main camera when the object comes on.
        var b = MakeCamera(scene, Vector3.One, Vector3.Zero);
        b.Object.SetActive(false);
        b.IsMain = true;
        Assert.Same(a, scene.MainCamera);
        // Both marked cameras are off after this, so no candidate is left.
        a.Object.SetActive(false);
        Assert.Null(scene.MainCamera);
        b.Object.SetActive(true);
        Assert.Same(b, scene.MainCamera);

        // Switching another camera off leaves the main one alone; removing the main one leaves none.
        a.Object.SetActive(true);
        // Both marked cameras are on at this point, and the one just switched on has taken over.
        Assert.Same(a, scene.MainCamera);
        b.Object.SetActive(false);
        Assert.Same(a, scene.MainCamera);
        var plain = MakeCamera(scene, Vector3.One, Vector3.Zero);
        plain.Object.SetActive(false);
        Assert.Same(a, scene.MainCamera);
        // Destroying the component changes MainCamera at once, with no frame in between. The other
        // marked camera cannot step in because its object is off.
        scene.Destroy(a);
        Assert.Null(scene.MainCamera);
    }

    [Fact]
    public void WithoutAScreenSizeTheCameraProjectsOntoAPortraitPhone()
    {
        // Zero by zero gives no usable aspect ratio, so 540 by 960 takes its place, and a point
        // straight ahead lands at half of each: 270 and 480.
        using var scene = new Scene(new SceneOptions { ScreenWidth = 0, ScreenHeight = 0 });
        var cam = MakeCamera(scene, Vector3.Zero, Vector3.Zero);
        Assert.Equal(540f / 960f, cam.Aspect, 5);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        // The top edge of the view is half the field of view up.
        float top = MathF.Tan(cam.FieldOfView / 2 * MathF.PI / 180f) * 5;
        // At depth 5 the view reaches tan(half the angle) × 5 upwards, about 2.89 for a field of
        // view of 60 degrees. That this maps to 960 also shows that screen y grows upwards.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, top, 5)).Y, 2);
        // A point in the camera's own plane stays finite.
        Assert.True(float.IsFinite(cam.WorldToScreenPoint(new Vector3(1, 1, 0)).X));
    }

    [Fact]
    public void ARigWithoutSmoothingSnapsAndOneWhoseTargetIsGoneStaysPut()
    {
        using var scene = new Scene();
        // With catching off, an exception in a behaviour reaches the test instead of only being
        // logged.
        scene.CatchBehaviourErrors = false;
        var target = scene.CreateObject("hero", new Vector3(3, 0, 4));
        var rig = scene.CreateObject("rig", new Vector3(-20, 5, -30)).AddComponent<FollowCamera>();
        rig.Smoothing = 0f;
        rig.SetTarget(target);
        scene.Frame(1f / 60f);
        Assert.Equal(new Vector3(3, 0, 4) + rig.Offset, rig.Transform.Position);

        // No frame runs from this move until the target is destroyed, so the first rig still
        // stands at its place for (3, 0, 4) when its position is noted below.
        target.Transform.Position = new Vector3(-5, 0, 9);
        var smooth = scene.CreateObject("rig 2", new Vector3(0, 0, 0)).AddComponent<FollowCamera>();
        smooth.SetTarget(target);
        smooth.SnapToTarget();
        Assert.Equal(new Vector3(-5, 0, 9) + smooth.Offset, smooth.Transform.Position);
        var look = Vector3.Normalize(new Vector3(-5, 0, 9) + smooth.LookOffset - smooth.Transform.Position);
        // For two unit vectors a dot product above 0.9999 means that less than one degree lies
        // between them.
        Assert.True(Vector3.Dot(smooth.Transform.Forward, look) > 0.9999f);

        var at = rig.Transform.Position;
        var smoothAt = smooth.Transform.Position;
        target.Transform.Position = new Vector3(8, 0, 8); // its last move, then it is gone
        scene.DestroyImmediate(target);
        scene.Frames(5);
        // An explicit snap must leave the rig alone too, not just the per-frame following.
        smooth.SnapToTarget();
        Assert.Equal(at, rig.Transform.Position);
        Assert.Equal(smoothAt, smooth.Transform.Position);
    }

    [Fact]
    public void FollowRigConvergesOnItsTargetAndLooksAtIt()
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var target = scene.CreateObject("hero", new Vector3(3, 0, 4));
        var rig = scene.CreateObject("rig", new Vector3(-20, 5, -30)).AddComponent<FollowCamera>();
        rig.SetTarget(target);
        var host = new HeadlessHost(scene);

        host.RunSeconds(2);
        var want = new Vector3(3, 0, 4) + rig.Offset;
        // The rig eases towards its place, so the test allows a remainder of 0.001 instead of
        // asking for equality.
        Assert.True(Vector3.Distance(rig.Transform.Position, want) < 1e-3f, $"rig at {rig.Transform.Position}, wanted {want}");
        var look = Vector3.Normalize(new Vector3(3, 0, 4) + rig.LookOffset - rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, look) > 0.9999f);

        // A jumping target moves the rig only sideways; a walking one is followed.
        target.Transform.Position = new Vector3(3, 2, 10);
        host.RunSeconds(2);
        // The target now stands at y = 2, but the expected place is still the one for y = 0.
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(3, 0, 10) + rig.Offset) < 1e-3f);

        // Slow motion does not slow the rig down: it eases in real time.
        scene.Time.TimeScale = 0.1f;
        target.Transform.Position = new Vector3(-4, 0, 10);
        // Easing in game time would have just 0.2 of these two seconds to cover the way.
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(-4, 0, 10) + rig.Offset) < 1e-3f);
    }
}
