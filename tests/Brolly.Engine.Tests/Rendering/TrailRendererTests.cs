/*
 * Checks which points a TrailRenderer keeps as its object moves: new ones by distance, old ones
 * dropped by age or when Capacity is reached, and none while disabled. The tests move the object
 * first and then run a frame, since the trail samples the position during the frame. Points are
 * read by index from the oldest at 0 to the newest.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class TrailRendererTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The scene is handed to the caller, who must dispose of it; the tests do so with a using
    /// variable.
    /// </summary>
    static (Scene scene, TrailRenderer trail) Trail(float lifetime = 0.35f)
    {
        var scene = SceneFixture.NewScene();
        var trail = scene.CreateObject("umbrella").AddComponent<TrailRenderer>();
        trail.Lifetime = lifetime;
        return (scene, trail);
    }

    static List<Vector3> Points(TrailRenderer t)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < t.PointCount; i++) list.Add(t.GetPoint(i, out _));
        return list;
    }

    [Fact]
    public void AMovingObjectLeavesItsPathOldestFirstAndAResterOnePoint()
    {
        var (scene, trail) = Trail(lifetime: 10f);
        using var _ = scene;
        for (int i = 0; i < 5; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            scene.Frame(Frame);
        }
        Assert.Equal(Enumerable.Range(0, 5).Select(i => new Vector3(i, 0, 0)), Points(trail));
        trail.GetPoint(0, out float oldest);
        trail.GetPoint(4, out float newest);
        // The points were laid in five successive frames, so the first is four frames older than
        // the last.
        Assert.Equal(4 * Frame, oldest - newest, 4);
        Assert.Equal(0f, newest, 4);

        // Standing (or creeping closer than the minimum spacing) adds nothing but keeps the newest point fresh.
        trail.Transform.Position = new Vector3(4.01f, 0, 0);
        // The object has moved 0.01, less than the minimum spacing, so the count must stay at five
        // over these frames.
        scene.Frames(10);
        Assert.Equal(5, trail.PointCount);
        trail.GetPoint(4, out newest);
        Assert.Equal(0f, newest, 4);
    }

    [Fact]
    public void PointsFadeOutAfterTheirLifetime()
    {
        var (scene, trail) = Trail(lifetime: 0.1f);
        using var _ = scene;
        for (int i = 0; i < 30; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            scene.Frame(Frame);
            for (int k = 0; k < trail.PointCount; k++) { trail.GetPoint(k, out float age); Assert.True(age <= 0.1f + 1e-4f); }
        }
        // A lifetime of 0.1 s is six frames. The ages run from 0 to 5 frames, and a point of age 6
        // may stay or go by rounding.
        Assert.InRange(trail.PointCount, 6, 7); // a tenth of a second of frames
        Assert.Equal(new Vector3(29, 0, 0), Points(trail)[^1]);
        scene.Frames(20); // at rest: only the point it rests on stays
        Assert.Equal(new[] { new Vector3(29, 0, 0) }, Points(trail));
    }

    [Fact]
    public void ALongTrailKeepsItsNewestPointsAndDisablingClearsIt()
    {
        var (scene, trail) = Trail(lifetime: 100f);
        using var _ = scene;
        // This lays 36 points more than fit, so those numbered 0 to 35 must be gone and 36 is the
        // oldest left.
        for (int i = 0; i < TrailRenderer.Capacity + 36; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            scene.Frame(Frame);
        }
        Assert.Equal(Enumerable.Range(36, TrailRenderer.Capacity).Select(i => new Vector3(0, 0, i)), Points(trail));
        Assert.Equal(1, scene.Active<TrailRenderer>().Count);
        trail.Object.SetActive(false);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, scene.Active<TrailRenderer>().Count);
        trail.Object.SetActive(true);
        scene.Frame(Frame);
        // The trail starts again with just the point where the object stands, the last position of
        // the loop above; the earlier path does not come back.
        Assert.Equal(new[] { new Vector3(0, 0, TrailRenderer.Capacity + 35) }, Points(trail));
    }
}
