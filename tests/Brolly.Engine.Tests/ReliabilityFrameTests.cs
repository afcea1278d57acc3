/*
 * Feeds a scene bad frame times and degenerate screen sizes, and checks that the clock, camera,
 * canvas and input survive them. The first test compares the clock after each frame with the frame
 * before: steps stay under the cap, and game time is finite, never runs backwards and never jumps.
 * The second runs clicks and projections while the screen has no usable size. Both end with normal
 * conditions again and check that the scene works as usual, so lasting damage is caught as well as
 * a bad value in passing.
 */
using System.Numerics;

namespace Brolly.Engine.Tests;

/// <summary>Frame times a host can hand over when things go wrong — a machine that paused for seconds, runs of
/// zero-length frames, NaN, infinite or negative times — and a screen of 0 × 0 while the window is minimised.</summary>
public class ReliabilityFrameTests
{
    /// <summary>
    /// Counts the FixedUpdate calls that really arrive, as a check on the number of steps the clock
    /// claims for the frame.
    /// </summary>
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    public static TheoryData<string, float[]> Hitches => new()
    {
        { "a paused machine", new[] { 1f / 60, 7.5f, 1f / 60 } },
        { "zero-length frames", Enumerable.Repeat(0f, 200).ToArray() },
        { "NaN, infinite and negative", new[] { float.NaN, -1f, float.PositiveInfinity, float.NegativeInfinity, -0f, float.MaxValue, float.Epsilon, float.MinValue } },
        { "alternating hitches", Enumerable.Range(0, 60).Select(i => i % 2 == 0 ? 3f : 0f).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Hitches))]
    public void HitchesNeverRunMoreThanTheCapOfStepsAndTimeStaysFinite(string what, float[] frames)
    {
        foreach (float timeScale in new[] { 1f, 0.2f, 100f })
        {
            using var scene = new Scene();
            var counter = scene.CreateObject("counter").AddComponent<StepCounter>();
            scene.Time.TimeScale = timeScale;
            // The step length grows with the time scale, so a real second holds 50 steps at each
            // of the three speeds. At 0.2 a step is 0.004 s of game time and a real second brings
            // 0.2 s, which is again 50.
            scene.Time.PhysicsStepLength = 0.02f * timeScale;
            scene.Frame(1f / 60);
            double lastTime = scene.Time.TimeAsDouble;
            foreach (var dt in frames)
            {
                int before = counter.Steps;
                scene.Frame(dt);
                Assert.True(scene.Time.StepsThisFrame <= Clock.MaxStepsPerFrame, $"{what} at {timeScale}x: {scene.Time.StepsThisFrame} steps");
                Assert.Equal(counter.Steps - before, scene.Time.StepsThisFrame);
                Assert.True(double.IsFinite(scene.Time.TimeAsDouble) && double.IsFinite(scene.Time.RealTime), what);
                Assert.True(scene.Time.TimeAsDouble >= lastTime, $"{what}: game time went back");
                // One frame may add at most the longest accepted frame times the time scale, so
                // the 7.5 s pause is cut short and not played through. The small addition allows
                // for rounding.
                Assert.True(scene.Time.TimeAsDouble - lastTime <= Clock.MaxFrameSeconds * timeScale + 1e-4, $"{what}: game time jumped");
                Assert.True(float.IsFinite(scene.Time.DeltaTime) && scene.Time.DeltaTime >= 0, what);
                lastTime = scene.Time.TimeAsDouble;
            }
            // Afterwards the clock runs as before: 50 steps per real second at the matching step length.
            int s0 = counter.Steps;
            for (int i = 0; i < 60; i++) scene.Frame(1f / 60);
            // Sixty frames of 1/60 s make one real second. The spare step on either side allows
            // for the fraction of a step the clock holds when counting starts.
            Assert.InRange(counter.Steps - s0, 49, 51);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-10, -10)]
    [InlineData(1, 1)]
    public void AMinimisedScreenGivesNoNaNInCameraOrCanvasMaths(int width, int height)
    {
        using var scene = new Scene();
        var camObject = scene.CreateObject("camera", new Vector3(0, 10, -8));
        camObject.Transform.LocalEulerAngles = new Vector3(50, 0, 0);
        var cam = camObject.AddComponent<Camera>();
        cam.IsMain = true;
        var canvasObject = scene.CreateObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var buttonObject = scene.CreateObject("button", canvasObject.Transform);
        var rect = buttonObject.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(300, 120));
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        scene.Frame(1f / 60);

        scene.ScreenSize = new Vector2(width, height);
        for (int i = 0; i < 30; i++)
        {
            // The press and the release each get a frame of their own, so the canvas handles whole
            // clicks, at a place that wanders from frame to frame, while the screen has no proper
            // size.
            scene.Input.PressPointer(new Vector2(i * 7, i * 11));
            scene.Frame(1f / 60);
            scene.Input.ReleasePointer();
            scene.Frame(1f / 60);
            var onScreen = cam.WorldToScreenPoint(new Vector3(1, 0, 4));
            var back = cam.ScreenToWorldPoint(new Vector3(onScreen.X, onScreen.Y, 10));
            var ray = cam.ScreenPointToRay(new Vector2(i * 7, i * 11));
            // The projected point is fed back into the opposite conversion, so a NaN or infinity
            // from either direction is caught here.
            Assert.True(Finite(onScreen) && Finite(back) && Finite(ray.Origin) && Finite(ray.Direction), $"camera maths at {width}x{height}");
            Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0, "canvas scale");
            var (min, size) = rect.ScreenRect;
            Assert.True(Finite(new Vector3(min, 0)) && Finite(new Vector3(size, 0)) && float.IsFinite(rect.Position.X) && float.IsFinite(rect.Position.Y), "widget rectangle");
        }

        // Restored: the button answers a click at its place again.
        scene.ScreenSize = new Vector2(540, 960);
        // Clicks made while the screen was tiny may or may not have reached the button, so only
        // the increase from here on is compared.
        int before = clicks;
        var (m, s) = rect.ScreenRect;
        // The middle of the rectangle is used, read after the size was restored, because the place
        // measured on the minimised screen would not fit.
        scene.Input.PressPointer(m + s / 2);
        scene.Frame(1f / 60);
        scene.Input.ReleasePointer(m + s / 2);
        scene.Frame(1f / 60);
        Assert.Equal(before + 1, clicks);
    }

    /// <summary>
    /// Takes three components; callers with two-dimensional values pad them with a zero, which
    /// cannot affect the result.
    /// </summary>
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
