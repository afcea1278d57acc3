using System.Numerics;
using Brolly.Engine;

namespace Brolly.Engine.Tests;

public class CameraTests
{
    static Camera MakeCamera(Scene scene, Vector3 position, Vector3 euler)
    {
        var cam = scene.CreateObject("camera", position).AddComponent<Camera>();
        cam.Transform.EulerAngles = euler;
        return cam;
    }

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

        Assert.Equal(10f, Vector3.Dot(p - position, cam.Transform.Forward), 3);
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
        Assert.True(screen.Z > 0, "point should be in front");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var toPoint = world - ray.Origin;
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "ray misses the point");
        // The ray starts on the near plane.
        Assert.Equal(cam.Near, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 1e-3f);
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
        Assert.True(Vector3.Distance(rig.Transform.Position, want) < 1e-3f, $"rig at {rig.Transform.Position}, wanted {want}");
        var look = Vector3.Normalize(new Vector3(3, 0, 4) + rig.LookOffset - rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, look) > 0.9999f);

        // A jumping target moves the rig only sideways; a walking one is followed.
        target.Transform.Position = new Vector3(3, 2, 10);
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(3, 0, 10) + rig.Offset) < 1e-3f);

        // Slow motion does not slow the rig down: it eases in real time.
        scene.Time.TimeScale = 0.1f;
        target.Transform.Position = new Vector3(-4, 0, 10);
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(-4, 0, 10) + rig.Offset) < 1e-3f);
    }
}
