namespace Brolly.Engine.Scenes;

/// <summary>
/// Bytes allocated on the frame's thread, by stage of the frame and by behaviour or routine. Off unless turned on
/// (a bench does, to find what play allocates); when off the frame pays one flag test per stage.
/// </summary>
public sealed class FrameAllocations
{
    public enum Stage { Input, Starts, Fixed, Physics, JitterStep, Contacts, StepRoutines, Update, Routines, Tweens, Animators, Late, Drawing, Cleanup }

    public const int StageCount = (int)Stage.Cleanup + 1;

    readonly long[] bytes = new long[StageCount];
    readonly Dictionary<string, long> byOwner = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string?), string> keys = new();
    long mark;

    public bool Enabled { get; set; }

    /// <summary>Bytes counted so far in a stage.</summary>
    public long this[Stage s] => bytes[(int)s];

    /// <summary>Bytes counted so far by behaviour type (its steps) or by "Type.routine" (its routine steps).</summary>
    public IReadOnlyDictionary<string, long> ByOwner => byOwner;

    public void Clear()
    {
        Array.Clear(bytes);
        byOwner.Clear();
    }

    internal void Begin() => mark = GC.GetAllocatedBytesForCurrentThread();

    internal void End(Stage s)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        bytes[(int)s] += now - mark;
        mark = now;
    }

    internal long Now() => GC.GetAllocatedBytesForCurrentThread();

    internal void Charge(Type owner, string? routine, long from)
    {
        long spent = GC.GetAllocatedBytesForCurrentThread() - from;
        if (spent == 0) return;
        if (!keys.TryGetValue((owner, routine), out var key))
            keys[(owner, routine)] = key = routine == null ? owner.Name : owner.Name + "." + routine;
        byOwner[key] = byOwner.GetValueOrDefault(key) + spent;
        // The bench's own books are not the frame's.
        mark += GC.GetAllocatedBytesForCurrentThread() - from - spent;
    }
}
