namespace Brolly.Engine;

/// <summary>
/// What a routine can yield: <c>null</c> (the next frame), <see cref="Wait.Seconds"/> (game seconds),
/// <see cref="Wait.PhysicsStep"/> (after the next physics step and its trigger contacts), a <see cref="Tween"/>
/// (until it ends, completed or removed), a <see cref="Routine"/> (until it ends), or a nested IEnumerator (run inline).
/// </summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static readonly WaitPhysicsStep PhysicsStep = new();
}
