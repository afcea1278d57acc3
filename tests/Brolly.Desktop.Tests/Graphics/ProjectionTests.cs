using System.Numerics;
using Brolly.Desktop.Graphics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Desktop.Tests;

/// <summary>What is drawn must sit exactly where the engine's screen↔world conversions say (clicks hit what they show).</summary>
public sealed class ProjectionTests
{
    public static TheoryData<float, float, float, float, float> Points => new()
    {
        // world point x, y, z; screen width, height
        { 0f, 0f, 2f, 540f, 960f },
        { -5f, 0f, 12f, 540f, 960f },
        { 4.5f, 1.8f, -3f, 540f, 960f },
        { 3f, 0.5f, 6f, 1280f, 720f },
        { -2f, 2f, 0f, 300f, 1000f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Drawn_position_matches_the_engine_camera(float x, float y, float z, float w, float h)
    {
        using var scene = new Scene(new SceneOptions());
        scene.ScreenSize = new Vector2(w, h);
        var o = scene.CreateObject("cam", new Vector3(1, 14, -11));
        var cam = o.AddComponent<Camera>();
        cam.IsMain = true;
        o.Transform.LookAt(new Vector3(0, 0, 2));
        var collector = new SceneCollector();
        Assert.True(collector.TryGetView(scene, out ViewMatrices view));

        var world = new Vector3(x, y, z);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), view.View * view.Projection);
        Vector3 ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // GL's viewport: NDC −1..1 to window pixels with the origin bottom-left, the engine's pointer convention
        var drawn = new Vector2((ndc.X + 1) * 0.5f * w, (ndc.Y + 1) * 0.5f * h);
        Vector3 engine = cam.WorldToScreenPoint(world);

        Assert.InRange(Vector2.Distance(drawn, new Vector2(engine.X, engine.Y)), 0f, 0.01f);
        Assert.InRange(ndc.Z, -1f, 1f); // inside the depth range, so it is not clipped

        // and the ray through that pixel passes through the point
        Ray ray = cam.ScreenPointToRay(new Vector2(engine.X, engine.Y));
        Vector3 toPoint = world - ray.Origin;
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.InRange(Vector3.Distance(ray.Origin + ray.Direction * along, world), 0f, 0.01f);
    }
}
