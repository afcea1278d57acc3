using Brolly.Engine.Timing;

namespace Brolly.Game.Flow;

/// <summary>The game's speed: slow motion while aiming, full speed otherwise. Physics keeps 50 steps per real
/// second at every speed, so the step length follows the time scale.</summary>
public static class GameSpeed
{
    /// <summary>Game seconds per physics step at full speed.</summary>
    public const float StepAtFullSpeed = 0.02f;

    /// <summary>Sets the time scale and the matching physics step length (from the next step on).</summary>
    public static void Set(Clock time, float scale)
    {
        time.TimeScale = scale;
        time.PhysicsStepLength = StepAtFullSpeed * time.RunningTimeScale;
    }
}
