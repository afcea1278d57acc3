namespace Brolly.Engine.Tests;

public class CoreTimingTests
{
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
        using var scene = CoreFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        scene.Time.TimeScale = timeScale;
        scene.Time.PhysicsStepLength = 0.02f * timeScale;
        long stepsBefore = scene.Time.PhysicsStepCount;
        int frames = (int)MathF.Round(10f / frame); // ten real seconds
        scene.Frames(frames, frame);
        Assert.InRange(s.Fixed, 499, 501);
        Assert.Equal(s.Fixed, scene.Time.PhysicsStepCount - stepsBefore);
        Assert.All(s.FixedDeltas, d => Assert.Equal(0.02f * timeScale, d, 6));
        Assert.All(s.UpdateDeltas, d => Assert.Equal(frame * timeScale, d, 6));
        Assert.Equal(10.0 * timeScale, scene.Time.TimeAsDouble, 3);
    }

    [Fact]
    public void StepLengthChangeAppliesFromTheNextStep()
    {
        using var scene = CoreFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        var p = scene.AddProbe("p");
        scene.Journal().Hooks["p.FixedUpdate"] = probe =>
        {
            if (probe.Time.PhysicsStepCount != 1) return; // in the second step: enter slow motion
            probe.Time.TimeScale = 0.2f;
            probe.Time.PhysicsStepLength = 0.004f;
        };
        scene.Frame(0.1f); // 0.1 s of game time at scale 1
        Assert.Equal(0.02f, s.FixedDeltas[0], 6);
        Assert.Equal(0.02f, s.FixedDeltas[1], 6);
        // The rest of that frame's game time (0.06 s) is cut in the new, shorter steps.
        Assert.All(s.FixedDeltas.Skip(2), d => Assert.Equal(0.004f, d, 6));
        Assert.Equal(2 + 15, s.Fixed);
    }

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
        using var scene = CoreFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        scene.Time.TimeScale = timeScale;
        scene.Time.PhysicsStepLength = step;
        scene.Frame(real);
        Assert.Equal(expected, s.Fixed);
        Assert.Equal(expected, scene.Time.StepsThisFrame);
        Assert.True(scene.Time.TimeAsDouble <= Clock.MaxFrameSeconds * timeScale + 1e-6);

        // The dropped backlog does not come back on the next ordinary frame.
        scene.Frame(1f / 60f);
        Assert.InRange(scene.Time.StepsThisFrame, 0, (int)(1f / 60f * timeScale / step) + 1);
    }

    [Fact]
    public void ZeroLengthFrameAfterTheStepShrankRunsNoStep()
    {
        using var scene = CoreFixture.NewScene();
        var s = scene.CreateObject("s").AddComponent<StepCounter>();
        scene.Frame(0.035f); // one step, 0.015 s left over
        Assert.Equal(1, s.Fixed);
        scene.Time.TimeScale = 0.2f;
        scene.Time.PhysicsStepLength = 0.004f; // the leftover now holds three of the new steps
        scene.Frame(0f);
        Assert.Equal(1, s.Fixed);
    }

    [Fact]
    public void TimeScaleAndStepLengthRejectNonsense()
    {
        var clock = new Clock();
        clock.TimeScale = float.NaN;
        Assert.Equal(1f, clock.TimeScale);
        clock.TimeScale = -3f;
        Assert.Equal(0f, clock.TimeScale);
        clock.PhysicsStepLength = 0f;
        Assert.True(clock.PhysicsStepLength > 0f);
    }
}
