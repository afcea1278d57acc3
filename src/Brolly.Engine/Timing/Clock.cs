namespace Brolly.Engine.Timing;

/// <summary>
/// Game time. The frame delta is the real frame time (capped) times the time scale. Physics runs in fixed steps
/// of <see cref="PhysicsStepLength"/> game seconds, read anew for each step. During the physics phase
/// <see cref="DeltaTime"/> and <see cref="Time"/> read the step's values.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest real frame the clock accepts; a longer hitch is cut here so it cannot spiral.</summary>
    public const float MaxFrameSeconds = 1f / 3f;
    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 20;

    float timeScale = 1f;
    float stepLength = 0.02f;
    bool paused;
    internal bool inPhysics;
    internal double time, fixedTime, realTime;
    internal float frameDelta, unscaledDelta;
    internal double accumulator;

    /// <summary>How fast game time runs against real time; 0 while <see cref="Paused"/>.</summary>
    public float TimeScale
    {
        get => paused ? 0f : timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>The scale game time runs at once it is not paused: a scale set while paused waits here.</summary>
    public float RunningTimeScale => timeScale;

    /// <summary>While paused game time stands still (the time scale reads 0) and no physics step runs; the scale in
    /// force before comes back on resume.</summary>
    public bool Paused
    {
        get => paused;
        set => paused = value;
    }

    /// <summary>Game seconds per physics step (0.02 at time scale 1; the game keeps it at 0.02 × the time scale).</summary>
    public float PhysicsStepLength
    {
        get => stepLength;
        set => stepLength = float.IsFinite(value) && value > 1e-5f ? value : 1e-5f;
    }

    public float DeltaTime => inPhysics ? stepLength : frameDelta;
    public float UnscaledDeltaTime => unscaledDelta;
    public float Time => (float)(inPhysics ? fixedTime : time);
    public double TimeAsDouble => inPhysics ? fixedTime : time;
    public float RealTime => (float)realTime;
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public int StepsThisFrame { get; internal set; }
    public bool InPhysicsStep => inPhysics;

    /// <summary>Whether a span of <paramref name="length"/> game seconds has run once <paramref name="elapsed"/> have
    /// passed, in a frame (or physics step) of <paramref name="frame"/> seconds. Frame times and lengths come in single
    /// precision, so twenty frames of 0.02 s sum some nanoseconds away from a 0.4 s length even in double precision: the
    /// span counts as run within a hundred-thousandth of its length, never more than half a frame, so a wait of N
    /// frames' length ends on frame N, and one a hundredth of a frame longer on frame N + 1.</summary>
    public static bool HasRun(double elapsed, double length, double frame)
        => elapsed >= length - Math.Min(Math.Abs(length) * 1e-5, 0.5 * Math.Abs(frame));

    /// <summary><see cref="HasRun(double, double, double)"/> in the present frame (or physics step).</summary>
    public bool HasRun(double elapsed, double length) => HasRun(elapsed, length, DeltaTime);

    /// <summary>Frames per second the game asks the host for (0 = as fast as possible).</summary>
    public int TargetFrameRate { get; set; }
    /// <summary>Screen sleep time-out asked for by the game; -1 keeps the display on.</summary>
    public int SleepTimeout { get; set; } = -2;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
