namespace Brolly.Engine.Routines;

/// <summary>
/// What a routine can yield: <c>null</c> (the next frame), <see cref="Wait.Seconds"/> (game seconds),
/// <see cref="Wait.PhysicsStep"/> (after the next physics step and its trigger contacts), a <see cref="Tween"/>
/// (until it ends, completed or removed), a <see cref="Routine"/> (until it ends), or a nested IEnumerator (run inline).
/// </summary>
public static class Wait
{
    // The waits a game writes are a handful of fixed lengths: each is made once and handed out again, so a
    // routine that waits allocates nothing. Lengths past the first few hundred seen are made fresh.
    const int Kept = 256;
    static readonly Dictionary<float, WaitSeconds> made = new();

    public static WaitSeconds Seconds(float seconds)
    {
        lock (made)
        {
            if (made.TryGetValue(seconds, out var w)) return w;
            w = new WaitSeconds(seconds);
            if (made.Count < Kept && !float.IsNaN(seconds)) made[seconds] = w;
            return w;
        }
    }
    public static readonly WaitPhysicsStep PhysicsStep = new();
}
