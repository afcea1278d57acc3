namespace Brolly.Engine;

public sealed class WaitSeconds
{
    // A length that is not a number would never run out and hold its routine for good: it waits no time.
    public WaitSeconds(float seconds) => Duration = float.IsNaN(seconds) ? 0f : seconds;
    public float Duration { get; }
}
