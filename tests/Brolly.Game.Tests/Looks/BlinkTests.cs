using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class BlinkTests
{
    sealed class Blinker
    {
        public required Scene Scene;
        public required HeadlessHost Host;
        public required BlinkController Blink;
        public required SkinnedMesh Mesh;
    }

    static Blinker BlinkScene(Action<BlinkController>? configure = null, float timeScale = 1f)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        scene.Time.TimeScale = timeScale;
        scene.Time.PhysicsStepLength = 0.02f * timeScale;
        var o = scene.CreateObject("Body");
        var mesh = o.AddComponent<SkinnedMesh>();
        var blink = o.AddComponent<BlinkController>();
        configure?.Invoke(blink);
        return new Blinker { Scene = scene, Host = new HeadlessHost(scene), Blink = blink, Mesh = mesh };
    }

    /// <summary>Frames run, with (game time, real time, weight) of each frame in which the weight was written anew.</summary>
    static List<(double game, double real, float weight)> Writes(Blinker b, float realSeconds)
    {
        var writes = new List<(double, double, float)>();
        float last = b.Mesh.GetBlendShapeWeight(0);
        b.Mesh.SetBlendShapeWeight(0, -7f);
        last = -7f;
        int frames = (int)MathF.Ceiling(realSeconds / HeadlessHost.DefaultFrameTime);
        for (int i = 0; i < frames; i++)
        {
            b.Host.Run(1);
            float w = b.Mesh.GetBlendShapeWeight(0);
            if (w != last) { writes.Add((b.Scene.Time.TimeAsDouble, b.Scene.Time.RealTime, w)); last = w; }
            // A sentinel that no wave value takes shows whether this frame wrote at all.
            b.Mesh.SetBlendShapeWeight(0, -7f);
            last = -7f;
        }
        return writes;
    }

    static double Period(float speed) => 2 * Math.PI / speed;

    [Fact]
    public void TheFirstBlinkComesTwoSecondsAfterTheFirstFrameAndEndsWithinOnePeriod()
    {
        var b = BlinkScene();
        var writes = Writes(b, 2.9f);
        Assert.NotEmpty(writes);
        double start = writes[0].game;
        double firstFrame = HeadlessHost.DefaultFrameTime;
        Assert.InRange(start - firstFrame, 2.0, 2.0 + 3 * HeadlessHost.DefaultFrameTime);
        Assert.True(writes[^1].weight <= 1f);
        Assert.True(writes[^1].game - start <= Period(10) + HeadlessHost.DefaultFrameTime);
        Assert.All(writes.Take(writes.Count - 1), w => Assert.True(w.weight > 1f));
        Assert.False(b.Blink.blink);
    }

    [Fact]
    public void BlinksRepeatEveryFrequencySeconds()
    {
        var b = BlinkScene();
        var writes = Writes(b, 6.9f);
        var starts = new List<double>();
        for (int i = 0; i < writes.Count; i++) if (i == 0 || writes[i - 1].weight <= 1f) starts.Add(writes[i].game);
        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[1] - starts[0], 1.95, 2.05);
        Assert.InRange(starts[2] - starts[1], 1.95, 2.05);
    }

    [Fact]
    public void SlowMotionSlowsTheWaitAndTheWave()
    {
        var b = BlinkScene(timeScale: 0.5f);
        var writes = Writes(b, 5.5f);
        Assert.NotEmpty(writes);
        Assert.InRange(writes[0].real, 4.0, 4.0 + 4 * HeadlessHost.DefaultFrameTime);
        Assert.InRange(writes[0].game, 2.0, 2.0 + 3 * HeadlessHost.DefaultFrameTime);
        // The blink lasts up to one period of game time, so up to two periods of real time.
        Assert.True(writes[^1].real - writes[0].real <= 2 * Period(10) + HeadlessHost.DefaultFrameTime);
        Assert.True(writes[^1].weight <= 1f);
    }

    [Fact]
    public void RandomValuesKeepTheFirstWaitAndDrawTheLaterOnes()
    {
        var b = BlinkScene(c => c.randomValues = true);
        b.Host.Run(1);
        Assert.InRange(b.Blink.frequency, 1.5f, 2f);
        Assert.InRange(b.Blink.speed, 10f, 13f);
        var writes = Writes(b, 6f);
        var starts = new List<double>();
        for (int i = 0; i < writes.Count; i++) if (i == 0 || writes[i - 1].weight <= 1f) starts.Add(writes[i].game);
        Assert.InRange(starts[0], 2.0, 2.0 + 3 * HeadlessHost.DefaultFrameTime);
        Assert.InRange(starts[1] - starts[0], b.Blink.frequency - 0.05, b.Blink.frequency + 0.05);
    }

    [Fact]
    public void MultiBlinkingFollowsTheWaveForTwoSeconds()
    {
        var b = BlinkScene(c => c.multiBlinking = true);
        var writes = Writes(b, 4.9f);
        double start = writes[0].game;
        var during = writes.Where(w => w.game - start < 2.0).ToList();
        // Every frame of the two seconds writes, and the eyes close (weight 100) more than once.
        Assert.True(during.Count >= 110);
        int closings = 0;
        for (int i = 1; i < during.Count; i++) if (during[i].weight == 100f && during[i - 1].weight < 100f) closings++;
        Assert.True(closings >= 2, $"closings: {closings}");
        Assert.True(writes[^1].weight <= 1f);
        Assert.True(writes[^1].game - start <= 2.0 + Period(10) + HeadlessHost.DefaultFrameTime);
    }

    [Fact]
    public void ABlinkAskedForAtTheBottomOfTheWaveEndsAtOnce()
    {
        // sin(t * 10) = -1 at t = 3π/20; start the blink by hand there.
        var b = BlinkScene(c => c.frequency = 100f);
        b.Host.Run(1);
        double bottom = 3 * Math.PI / 20;
        while (b.Scene.Time.TimeAsDouble + HeadlessHost.DefaultFrameTime < bottom) b.Host.Run(1);
        b.Blink.blinkProgress = 100f;
        b.Blink.blink = true;
        b.Host.Run(1);
        Assert.True(b.Mesh.GetBlendShapeWeight(0) <= 1f, $"weight {b.Mesh.GetBlendShapeWeight(0)} at t={b.Scene.Time.Time}");
        b.Mesh.SetBlendShapeWeight(0, -7f);
        b.Host.Run(5);
        Assert.Equal(-7f, b.Mesh.GetBlendShapeWeight(0));
    }

    [Fact]
    public void HoldingEscapeQuitsOnTheFirstFrameItIsSeen()
    {
        var scene = new Scene();
        scene.CreateObject("Exit").AddComponent<Exit>();
        var host = new HeadlessHost(scene);
        host.Run(5);
        Assert.False(scene.Time.QuitRequested);
        host.Run(1, (_, input) => input.PressKey(Key.Escape));
        Assert.True(scene.Time.QuitRequested);
        Assert.Equal(0, host.Run(10));
    }

    static Template Variant(string name) => new(name, (s, parent) =>
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<MeshRenderer>();
        return o;
    });

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(5, 9)]
    [InlineData(0, 4)]
    public void FaceAndHairSwapsAlwaysLeaveOneLiveFaceAndOneLiveHairOnTheHead(int facePresses, int hairPresses)
    {
        var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var body = scene.CreateObject("Hero");
        var head = scene.CreateObject("Head", new Vector3(0, 1.6f, 0), body.Transform);
        var face = scene.CreateObject("Face.Smile", new Vector3(0, 0, 0.2f), head.Transform);
        var hair = scene.CreateObject("Hair.Short", new Vector3(0, 0.15f, 0), head.Transform);
        var hc = body.AddComponent<HairController>();
        hc.head = head; hc.face = face; hc.hair = hair;
        hc.faceVariants.AddRange(new[] { Variant("Face.Smile"), Variant("Face.Wink"), Variant("Face.Grin") });
        hc.hairVariants.AddRange(new[] { Variant("Hair.Short"), Variant("Hair.Bun") });
        var host = new HeadlessHost(scene);
        for (int i = 0; i < Math.Max(facePresses, hairPresses); i++)
        {
            if (i < facePresses) hc.ChangeFace();
            if (i < hairPresses) hc.ChangeHair();
            if (i % 2 == 0) host.Run(1); // some presses land in the same frame
        }
        host.Run(1);
        List<SceneObject> Live(string prefix) => head.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith(prefix)).ToList();
        var faces = Live("Face.");
        var hairs = Live("Hair.");
        Assert.Single(faces);
        Assert.Single(hairs);
        Assert.Same(faces[0], hc.face);
        Assert.Same(hairs[0], hc.hair);
        Assert.Equal(new[] { "Face.Smile", "Face.Wink", "Face.Grin" }[facePresses % 3], hc.face!.Name);
        Assert.Equal(new[] { "Hair.Short", "Hair.Bun" }[hairPresses % 2], hc.hair!.Name);
        Assert.Equal(new Vector3(0, 0, 0.2f), hc.face.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0.15f, 0), hc.hair.Transform.LocalPosition);
    }
}
