namespace Brolly.Engine.Scenes;

/// <summary>
/// Bytes allocated on the frame's thread, by stage of the scene's frame and by behaviour or routine. Off unless
/// turned on (a bench does, to find what play allocates).
/// </summary>
public sealed class FrameAllocations() : StageAllocations(StageCount)
{
    public enum Stage { Input, Starts, Fixed, Physics, JitterStep, Contacts, StepRoutines, Update, Routines, Tweens, Animators, Late, Drawing, Cleanup }

    public const int StageCount = (int)Stage.Cleanup + 1;

    readonly Dictionary<string, long> byOwner = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string?), string> keys = new();

    /// <summary>Bytes counted so far in a stage.</summary>
    public long this[Stage s] => Counted((int)s);

    /// <summary>Bytes counted so far by behaviour type (its steps) or by "Type.routine" (its routine steps).</summary>
    public IReadOnlyDictionary<string, long> ByOwner => byOwner;

    public override void Clear()
    {
        base.Clear();
        byOwner.Clear();
    }

    /// <summary>Counts what <paramref name="s"/> allocates until the scope is disposed.</summary>
    internal AllocationScope Measure(Stage s) => Measure((int)s);

    internal long Now() => GC.GetAllocatedBytesForCurrentThread();

    internal void Charge(Type owner, string? routine, long from)
    {
        long spent = GC.GetAllocatedBytesForCurrentThread() - from;
        if (spent == 0) return;
        if (!keys.TryGetValue((owner, routine), out var key))
            keys[(owner, routine)] = key = routine == null ? owner.Name : owner.Name + "." + routine;
        byOwner[key] = byOwner.GetValueOrDefault(key) + spent;
        // The bench's own books are not the frame's.
        Exclude(GC.GetAllocatedBytesForCurrentThread() - from - spent);
    }
}
