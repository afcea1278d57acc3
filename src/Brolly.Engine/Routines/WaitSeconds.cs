namespace Brolly.Engine.Routines;

public sealed class WaitSeconds
{
    // A length that is not a number would never run out and hold its routine for good: it waits no time.
    public WaitSeconds(float seconds) => Set(seconds);
    public float Duration { get; private set; }

    // A kept body's own wait takes a new length per run: the scheduler reads the length when the routine parks.
    internal WaitSeconds Set(float seconds)
    {
        Duration = float.IsNaN(seconds) ? 0f : seconds;
        return this;
    }
}
