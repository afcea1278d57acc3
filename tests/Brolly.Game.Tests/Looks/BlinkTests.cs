/*
 * Drives a BlinkController on a bare SkinnedMesh and reads the blink from the weight of blend
 * shape 0. BlinkScene sets up the scene and its host, Writes runs frames and logs those in which
 * the weight was written, and the tests work out starts, lengths and closings from that log. A
 * blink ends with a write of 1 or less, which is how the log is split into blinks. Times are kept
 * as both game and real time, so slow motion can be told from a longer wait.
 */
using Brolly.Engine.Animation;
using Brolly.Engine.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Looks;

namespace Brolly.Game.Tests;

/// <summary>The blink on a lone body mesh: when it comes, how it repeats, and how slow motion stretches it.</summary>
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
        // An error thrown in a behaviour should fail the test instead of being caught by the
        // scene.
        scene.CatchBehaviourErrors = false;
        GameSpeed.Set(scene.Time, timeScale);
        var o = scene.CreateObject("Body");
        var mesh = o.AddComponent<SkinnedMesh>();
        var blink = o.AddComponent<BlinkController>();
        // Settings are applied before the first frame, so the controller starts with them.
        configure?.Invoke(blink);
        return new Blinker { Scene = scene, Host = new HeadlessHost(scene), Blink = blink, Mesh = mesh };
    }

    /// <summary>Frames run, with (game time, real time, weight) of each frame in which the weight was written anew.</summary>
    static List<(double game, double real, float weight)> Writes(Blinker b, float realSeconds)
    {
        var writes = new List<(double, double, float)>();
        float last = b.Mesh.GetBlendShapeWeight(0);
        // Set before the first frame too, so that the mesh's starting weight is not logged as a
        // write.
        b.Mesh.SetBlendShapeWeight(0, -7f);
        last = -7f;
        // Rounded up, so a part of a frame still runs as a whole one.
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

    /// <summary>
    /// Length in game seconds of one turn of sin(t * speed), about 0.63 at speed 10. A blink ends
    /// near the bottom of the wave, so it lasts at most about this long.
    /// </summary>
    static double Period(float speed) => 2 * Math.PI / speed;

    [Fact]
    public void TheFirstBlinkComesTwoSecondsAfterTheFirstFrameAndEndsWithinOnePeriod()
    {
        var b = BlinkScene();
        // 2.9 s holds one whole blink, which is over by about 2.63 s, and stops well before the
        // next at 4 s.
        var writes = Writes(b, 2.9f);
        Assert.NotEmpty(writes);
        double start = writes[0].game;
        double firstFrame = HeadlessHost.DefaultFrameTime;
        Assert.InRange(start - firstFrame, 2.0, 2.0 + 3 * HeadlessHost.DefaultFrameTime);
        Assert.True(writes[^1].weight <= 1f);
        Assert.True(writes[^1].game - start <= Period(10) + HeadlessHost.DefaultFrameTime);
        // Only the closing write may be 1 or less; an earlier one would mean the blink had ended
        // and begun again.
        Assert.All(writes.Take(writes.Count - 1), w => Assert.True(w.weight > 1f));
        Assert.False(b.Blink.blink);
    }

    [Fact]
    public void BlinksRepeatEveryFrequencySeconds()
    {
        var b = BlinkScene();
        var writes = Writes(b, 6.9f);
        var starts = new List<double>();
        // A start is the first write, or one that follows a write of 1 or less. Starts fall near
        // 2, 4 and 6 s, so 6.9 s holds three, and the gap is measured from start to start, without
        // the blink's length added.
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
        // At half speed the 2 s wait in game time takes 4 s of real time.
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
        // The random values are drawn by the end of this first frame, so they can be checked
        // before the log is taken.
        b.Host.Run(1);
        Assert.InRange(b.Blink.frequency, 1.5f, 2f);
        Assert.InRange(b.Blink.speed, 10f, 13f);
        var writes = Writes(b, 6f);
        var starts = new List<double>();
        for (int i = 0; i < writes.Count; i++) if (i == 0 || writes[i - 1].weight <= 1f) starts.Add(writes[i].game);
        // The first wait stays at 2 s even when a shorter frequency was drawn; the drawn one shows
        // in the gap to the second blink.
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
        // A closing is counted on the frame that reaches 100 from below, so several frames held at
        // 100 count once. Two seconds hold about three turns of the wave.
        for (int i = 1; i < during.Count; i++) if (during[i].weight == 100f && during[i - 1].weight < 100f) closings++;
        Assert.True(closings >= 2, $"closings: {closings}");
        Assert.True(writes[^1].weight <= 1f);
        // After the two seconds the wave still runs on to its bottom, which can take up to one
        // more period.
        Assert.True(writes[^1].game - start <= 2.0 + Period(10) + HeadlessHost.DefaultFrameTime);
    }

    [Fact]
    public void ABlinkAskedForAtTheBottomOfTheWaveEndsAtOnce()
    {
        // sin(t * 10) = -1 at t = 3π/20; start the blink by hand there.
        var b = BlinkScene(c => c.frequency = 100f);
        // A frequency of 100 keeps the timed blink out of this short run, so only the one started
        // by hand can write.
        b.Host.Run(1);
        double bottom = 3 * Math.PI / 20;
        while (b.Scene.Time.TimeAsDouble + HeadlessHost.DefaultFrameTime < bottom) b.Host.Run(1);
        // The loop has stopped one frame short of the bottom, about 0.471 s, so the next frame
        // lands on it or just past it, where the wave is still near -1.
        b.Blink.blinkProgress = 100f;
        b.Blink.blink = true;
        b.Host.Run(1);
        Assert.True(b.Mesh.GetBlendShapeWeight(0) <= 1f, $"weight {b.Mesh.GetBlendShapeWeight(0)} at t={b.Scene.Time.Time}");
        b.Mesh.SetBlendShapeWeight(0, -7f);
        b.Host.Run(5);
        // The marker is still there after five frames, so the ended blink writes nothing more.
        Assert.Equal(-7f, b.Mesh.GetBlendShapeWeight(0));
    }
}
