using System.Numerics;
using Brolly.Engine.Tweens;

namespace Brolly.Engine.Tests;

/// <summary>A kept tween set going again moves as a new one would, and never while it still runs.</summary>
public class KeptTweenTests
{
    [Fact]
    public void AKeptTweenRunsAgainLikeANewOne()
    {
        using var scene = SceneFixture.NewScene();
        var t = scene.CreateObject("t").Transform;
        Tween? scale = null, sink = null, shake = null;

        // first runs, then changed (ease, callback) and let end
        var s1 = scene.Tweens.Scale(ref scale, t, new Vector3(2f), 0.1f).SetEase(Ease.Linear);
        var m1 = scene.Tweens.MoveY(ref sink, t, -2f, 0.1f);
        int called = 0;
        m1.OnComplete(() => called++);
        scene.Frames(12);
        Assert.Equal(1, called);

        // again, beside new ones started from the same place: the same values frame by frame
        t.LocalScale = Vector3.One; t.Position = new Vector3(0, 1, 0);
        var twin = scene.CreateObject("twin").Transform;
        twin.LocalScale = Vector3.One; twin.Position = new Vector3(0, 1, 0);
        var s2 = scene.Tweens.Scale(ref scale, t, new Vector3(3f), 0.2f);
        var m2 = scene.Tweens.MoveY(ref sink, t, -1f, 0.2f);
        scene.Tweens.Scale(twin, new Vector3(3f), 0.2f);
        scene.Tweens.MoveY(twin, -1f, 0.2f);
        Assert.Same(s1, s2);
        Assert.Same(m1, m2);
        Assert.Equal(Ease.OutQuad, s2.Ease);
        for (int i = 0; i < 14; i++)
        {
            scene.Frame(SceneFixture.Frame);
            Assert.Equal(twin.LocalScale, t.LocalScale);
            Assert.Equal(twin.Position, t.Position);
        }
        Assert.Equal(1, called);
        Assert.True(s2.IsComplete);

        // a shake ends where it started, run after run
        t.LocalPosition = new Vector3(1, 2, 3);
        var k1 = scene.Tweens.ShakePosition(ref shake, t, 0.2f, 1f, 10, 90f, false, true);
        scene.Frames(16);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        var k2 = scene.Tweens.ShakePosition(ref shake, t, 0.2f, 1f, 10, 90f, false, true);
        scene.Frames(3);
        Assert.Same(k1, k2);
        Assert.NotEqual(new Vector3(1, 2, 3), t.LocalPosition);
        scene.Frames(16);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
    }

    [Fact]
    public void AKeptTweenStillRunningGetsANewOneBeside()
    {
        using var scene = SceneFixture.NewScene();
        var t = scene.CreateObject("t").Transform;
        Tween? kept = null;
        var a = scene.Tweens.Scale(ref kept, t, new Vector3(2f), 1f);
        scene.Frames(2);
        var b = scene.Tweens.Scale(ref kept, t, new Vector3(3f), 1f);
        Assert.NotSame(a, b);
        Assert.True(a.IsActive);
        Assert.Same(b, kept);
        Assert.Equal(2, scene.Tweens.RunningCount);
    }
}
