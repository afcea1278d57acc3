/*
 * Checks how a scene's clock turns real frame times into game time and fixed physics steps, and
 * what has to keep working around it: waits, tweens, and camera and canvas maths on a screen
 * without area. Small behaviours record what they see in their callbacks while a test runs frames
 * of chosen length, and the test compares those records with the clock. Time left after the last
 * whole step carries over to the next frame, so step counts depend on earlier frames too. Time
 * scale and step length are set separately; tests that want a steady 50 steps per real second
 * scale both.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Timing;
using Brolly.Engine.Tweens;
using Brolly.Engine.UI;

namespace Brolly.Engine.Tests;

public class TimingTests
{
    /// <summary>
    /// Time.DeltaTime is read in both callbacks because its meaning depends on where it is read:
    /// the step length in FixedUpdate, the scaled frame time in Update.
    /// </summary>
    sealed class StepCounter : Behaviour
    {
        public int Fixed;
        public readonly List<float> FixedDeltas = new();
        public readonly List<float> UpdateDeltas = new();
        protected internal override void FixedUpdate() { Fixed++; FixedDeltas.Add(Time.DeltaTime); }
        protected internal override void Update() => UpdateDeltas.Add(Time.DeltaTime);
    }

    [Theory]
    [InlineData(1f, 1f / 60f)]
    [InlineData(0.2f, 1f / 60f)]
    [InlineData(1f, 1f / 144f)]
    [InlineData(0.2f, 1f / 144f)]
    [InlineData(0.2f, 1f / 30f)]
    [InlineData(0.5f, 1f / 45f)]
    public void FiftyPhysicsStepsPerRealSecondWhenTheStepFollowsTheTimeScale(float timeScale, float frame)
    {
        using var scene = SceneFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        scene.Time.TimeScale = timeScale;
        // Game time passes at timeScale per real second and each step uses 0.02 × timeScale of it,
        // so the scale cancels out and 50 steps per real second remain.
        scene.Time.PhysicsStepLength = 0.02f * timeScale;
        long stepsBefore = scene.Time.PhysicsStepCount;
        int frames = (int)MathF.Round(10f / frame); // ten real seconds
        scene.Frames(frames, frame);
        // Ten seconds hold 500 steps. One either way is allowed, since the sum of rounded frame
        // times can fall just short of or past a step boundary.
        Assert.InRange(s.Fixed, 499, 501);
        Assert.Equal(s.Fixed, scene.Time.PhysicsStepCount - stepsBefore);
        Assert.All(s.FixedDeltas, d => Assert.Equal(0.02f * timeScale, d, 6));
        Assert.All(s.UpdateDeltas, d => Assert.Equal(frame * timeScale, d, 6));
        Assert.Equal(10.0 * timeScale, scene.Time.TimeAsDouble, 3);
    }

    [Fact]
    public void StepLengthChangeAppliesFromTheNextStep()
    {
        using var scene = SceneFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        var p = scene.AddProbe("p");
        scene.Journal().Hooks["p.FixedUpdate"] = probe =>
        {
            // The count covers finished steps only, so it reads 1 while the second step is
            // running.
            if (probe.Time.PhysicsStepCount != 1) return; // in the second step: enter slow motion
            probe.Time.TimeScale = 0.2f;
            probe.Time.PhysicsStepLength = 0.004f;
        };
        scene.Frame(0.1f); // 0.1 s of game time at scale 1
        Assert.Equal(0.02f, s.FixedDeltas[0], 6);
        Assert.Equal(0.02f, s.FixedDeltas[1], 6);
        // The rest of that frame's game time (0.06 s) is cut in the new, shorter steps.
        Assert.All(s.FixedDeltas.Skip(2), d => Assert.Equal(0.004f, d, 6));
        // Two steps of 0.02 use 0.04 of the 0.1 s, and the remaining 0.06 s gives 15 steps of
        // 0.004. The new time scale does not shrink that remainder; scaled by 0.2 it would give
        // only 3.
        Assert.Equal(2 + 15, s.Fixed);
    }

    sealed class ClockReader : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Invariant formatting keeps the decimal point the same on every machine, so the text can
        /// be compared directly.
        /// </summary>
        void Note(string where) => Seen.Add(FormattableString.Invariant($"{where} {Time.Time:0.###} {Time.TimeAsDouble:0.###} {Time.DeltaTime:0.###}"));
        protected internal override void FixedUpdate() => Note("fixed");
        protected internal override void Update() => Note("update");
    }

    [Fact]
    public void InAPhysicsStepTheClockReadsThatStepsTimeAndLength()
    {
        using var scene = SceneFixture.NewScene();
        var r = scene.CreateObject("r").AddComponent<ClockReader>();
        scene.Frame(0.05f); // two steps of 0.02, 0.01 carried over
        scene.Frame(0.01f); // the carried 0.01 makes a third step
        // Inside a step the clock shows the end of that step, 0.02 and then 0.04, and only Update
        // sees the full frame time of 0.05. In the second frame both reach 0.06, but their deltas
        // differ: 0.02 for the step, 0.01 for the frame.
        Assert.Equal(new[]
        {
            "fixed 0.02 0.02 0.02", "fixed 0.04 0.04 0.02", "update 0.05 0.05 0.05",
            "fixed 0.06 0.06 0.02", "update 0.06 0.06 0.01",
        }, r.Seen);
        Assert.False(scene.Time.InPhysicsStep);
    }

    /// <summary>
    /// In the first row 1/3 s divided by 0.02 is 16.7, so 16 whole steps run. At a step of 0.001
    /// the same third of a second would hold 333, so there the step cap decides. NaN and negative
    /// times count as no time at all.
    /// </summary>
    public static TheoryData<float, float, float, int> CatchUp => new()
    {
        // real seconds, time scale, step length, steps expected
        { 5f, 1f, 0.02f, 16 },         // a 5 s hitch counts as 1/3 s: 16 steps, not 250
        { 5f, 0.2f, 0.004f, 16 },      // the same in slow motion
        { 5f, 1f, 0.001f, Clock.MaxStepsPerFrame }, // tiny steps: the per-frame cap
        { 0f, 1f, 0.02f, 0 },
        { 0f, 0.2f, 0.004f, 0 },
        { float.NaN, 1f, 0.02f, 0 },
        { -1f, 1f, 0.02f, 0 },
        { 1f / 60f, 0f, 0.02f, 0 },    // paused
    };

    [Theory, MemberData(nameof(CatchUp))]
    public void LongFramesAreCappedAndEmptyFramesRunNoStep(float real, float timeScale, float step, int expected)
    {
        using var scene = SceneFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        scene.Time.TimeScale = timeScale;
        scene.Time.PhysicsStepLength = step;
        scene.Frame(real);
        Assert.Equal(expected, s.Fixed);
        Assert.Equal(expected, scene.Time.StepsThisFrame);
        Assert.True(scene.Time.TimeAsDouble <= Clock.MaxFrameSeconds * timeScale + 1e-6);

        // The dropped backlog does not come back on the next ordinary frame.
        scene.Frame(1f / 60f);
        // The bound is the whole steps that fit in this frame, plus one that the carried remainder
        // may complete. At scale 1 and step 0.02 that is 0 + 1; at step 0.001 it is 16 + 1.
        Assert.InRange(scene.Time.StepsThisFrame, 0, (int)(1f / 60f * timeScale / step) + 1);
    }

    [Fact]
    public void ZeroLengthFrameAfterTheStepShrankRunsNoStep()
    {
        using var scene = SceneFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        scene.Frame(0.035f); // one step, 0.015 s left over
        Assert.Equal(1, s.Fixed);
        scene.Time.TimeScale = 0.2f;
        scene.Time.PhysicsStepLength = 0.004f; // the leftover now holds three of the new steps
        // The leftover 0.015 s would hold three steps of 0.004, but a frame in which no time
        // passes must not spend it.
        scene.Frame(0f);
        Assert.Equal(1, s.Fixed);
    }

    [Fact]
    public void TimeScaleAndStepLengthRejectNonsense()
    {
        var clock = new Clock();
        // NaN has to be caught on assignment, because it would otherwise spread into game time and
        // stay there. A negative scale becomes 0, so time can stop but not run backwards.
        clock.TimeScale = float.NaN;
        Assert.Equal(1f, clock.TimeScale);
        clock.TimeScale = -3f;
        Assert.Equal(0f, clock.TimeScale);
        // A step of zero would never use up the carried time, so the clock has to put a positive
        // length in its place.
        clock.PhysicsStepLength = 0f;
        Assert.True(clock.PhysicsStepLength > 0f);
    }

    // Frame times a host can hand over when things go wrong — a machine that paused for seconds, runs of
    // zero-length frames, NaN, infinite or negative times — and a screen of 0 × 0 while the window is minimised.
    sealed class StepTally : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The third row mixes values that are not numbers, not finite, negative, huge or almost zero,
    /// so a comparison that NaN slips through or a sum that overflows shows up within a few frames.
    /// </summary>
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
        // The step is scaled along with the time, so all three scales should give the same step
        // counts, even at 100, where one step is 2 s of game time.
        foreach (float timeScale in new[] { 1f, 0.2f, 100f })
        {
            using var scene = new Scene();
            var counter = scene.CreateObject("counter").AddComponent<StepTally>();
            scene.Time.TimeScale = timeScale;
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
                // One frame may add at most the frame cap times the scale, about 33.3 s of game
                // time at scale 100. The small allowance is for rounding.
                Assert.True(scene.Time.TimeAsDouble - lastTime <= Clock.MaxFrameSeconds * timeScale + 1e-4, $"{what}: game time jumped");
                Assert.True(float.IsFinite(scene.Time.DeltaTime) && scene.Time.DeltaTime >= 0, what);
                lastTime = scene.Time.TimeAsDouble;
            }
            // Afterwards the clock runs as before: 50 steps per real second at the matching step length.
            int s0 = counter.Steps;
            for (int i = 0; i < 60; i++) scene.Frame(1f / 60);
            // One second gives 50 steps, and the leftover carried out of the hitches can shift
            // that by one.
            Assert.InRange(counter.Steps - s0, 49, 51);
        }
    }

    /// <summary>
    /// Covers no area, one side missing, negative sides and a single pixel; aspect ratios and scale
    /// factors divide by these sizes.
    /// </summary>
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
        // Runs one frame at the starting screen size, so the later sizes reach a canvas and button
        // that are already in use.
        scene.Frame(1f / 60);

        scene.ScreenSize = new Vector2(width, height);
        for (int i = 0; i < 30; i++)
        {
            // Press and release each get a frame of their own, so pointer handling also runs
            // against the broken screen size, at a new place in each pass.
            scene.Input.PressPointer(new Vector2(i * 7, i * 11));
            scene.Frame(1f / 60);
            scene.Input.ReleasePointer();
            scene.Frame(1f / 60);
            var onScreen = cam.WorldToScreenPoint(new Vector3(1, 0, 4));
            // Feeds the projected point back in, so a bad value from the first conversion would
            // also show in the second.
            var back = cam.ScreenToWorldPoint(new Vector3(onScreen.X, onScreen.Y, 10));
            var ray = cam.ScreenPointToRay(new Vector2(i * 7, i * 11));
            Assert.True(Finite(onScreen) && Finite(back) && Finite(ray.Origin) && Finite(ray.Direction), $"camera maths at {width}x{height}");
            Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0, "canvas scale");
            var (min, size) = rect.ScreenRect;
            Assert.True(Finite(new Vector3(min, 0)) && Finite(new Vector3(size, 0)) && float.IsFinite(rect.Position.X) && float.IsFinite(rect.Position.Y), "widget rectangle");
        }

        // Restored: the button answers a click at its place again.
        scene.ScreenSize = new Vector2(540, 960);
        // The count is read again because presses during the loop may have hit the button; only
        // the click after the restore is judged.
        int before = clicks;
        var (m, s) = rect.ScreenRect;
        scene.Input.PressPointer(m + s / 2);
        scene.Frame(1f / 60);
        scene.Input.ReleasePointer(m + s / 2);
        scene.Frame(1f / 60);
        Assert.Equal(before + 1, clicks);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays -1 until the wait ends, so a wait that never finishes cannot match an expected
        /// frame number.
        /// </summary>
        public long EndedOn = -1;
        public System.Collections.IEnumerator WaitFor(float seconds)
        {
            yield return Wait.Seconds(seconds);
            EndedOn = Time.FrameCount;
        }
    }

    public static TheoryData<int, double, int> DueFrames
    {
        // Gives 16 rows: two frame rates, two time scales and four lengths, from a single frame to
        // 150, where rounding has had longer to add up.
        get
        {
            var rows = new TheoryData<int, double, int>();
            foreach (int fps in new[] { 50, 60 })
                foreach (double timeScale in new[] { 1.0, 0.2 })
                    foreach (int n in new[] { 1, 20, 50, 150 })
                        rows.Add(n, timeScale, fps);
            return rows;
        }
    }

    // Frame deltas and lengths are single-precision values: twenty frames of 0.02 s sum some nanoseconds short of a
    // 0.4 s wait. A wait and a tween of N frames' length (written as the game writes one, or multiplied out in single
    // precision) still end on frame N, not one later and not one earlier, from the clock's start and once it has run.
    [Theory, MemberData(nameof(DueFrames))]
    public void AWaitAndATweenOfNFramesLengthEndOnFrameN(int n, double timeScale, int framesPerSecond)
    {
        float frame = 1f / framesPerSecond;
        // The first length is worked out in double precision and rounded once, the second is
        // rounded at each multiplication. The two can differ in the last bits, and both must end
        // on frame n.
        var lengths = new[] { (float)(n * timeScale / framesPerSecond), n * frame * (float)timeScale };
        foreach (float length in lengths)
            foreach (int framesBefore in new[] { 0, 37 })
            {
                using var scene = SceneFixture.NewScene();
                scene.Time.TimeScale = (float)timeScale;
                scene.Time.PhysicsStepLength = 0.02f * (float)timeScale;
                scene.Frames(framesBefore, frame);
                var w = scene.CreateObject("w").AddComponent<Waiter>();
                // Wait and tween both start between frames, so the next frame counts as their
                // first. With 37 frames before and n = 20, both must end on frame 57.
                w.StartRoutine(w.WaitFor(length));
                var tween = scene.Tweens.MoveAxis(w.Transform, Axis.X, 1f, length);
                long tweenEnded = -1;
                float progressBefore = -1;
                // Runs two frames past the due one, so a late ending is recorded with its frame
                // number instead of being missed.
                for (int i = 1; i <= n + 2; i++)
                {
                    scene.Frame(frame);
                    // For n = 1 there is no earlier frame in this loop, so the value stays -1 and
                    // the check below lets that case through.
                    if (i == n - 1) progressBefore = w.Transform.Position.X;
                    if (tweenEnded < 0 && tween.IsComplete) tweenEnded = scene.Time.FrameCount;
                }
                Assert.Equal(framesBefore + n, w.EndedOn);
                Assert.Equal(framesBefore + n, tweenEnded);
                Assert.Equal(1f, w.Transform.Position.X);
                Assert.True(n == 1 || progressBefore < 1f);
            }
        // The slack is no more than rounding: a hundredth of a frame longer waits for the next frame.
        using var later = SceneFixture.NewScene();
        later.Time.TimeScale = (float)timeScale;
        var v = later.CreateObject("v").AddComponent<Waiter>();
        // For n = 50 at scale 1 and 60 frames per second this is 50.01 / 60 s: frame 50 falls
        // short by a hundredth of a frame, and the wait ends on frame 51.
        v.StartRoutine(v.WaitFor((float)((n + 0.01) * timeScale / framesPerSecond)));
        later.Frames(n + 2, frame);
        Assert.Equal(n + 1, v.EndedOn);
    }
}
