namespace Brolly.Engine.Scenes;

/// <summary>
/// Bytes allocated on the frame's thread, by stage of a frame: each stage is a <see cref="Measure"/> scope around its
/// work, used with <c>using</c>. A byte counts in the innermost stage open when it is allocated (a stage opened inside
/// another is taken out of the outer one), and in none between stages. Off unless turned on (a bench does, to find
/// what play allocates); when off a stage costs a flag test and a null test.
/// </summary>
public abstract class StageAllocations
{
    readonly long[] bytes;
    long mark;
    int open = -1;

    protected StageAllocations(int stageCount) => bytes = new long[stageCount];

    public bool Enabled { get; set; }

    /// <summary>Bytes counted so far in all stages.</summary>
    public long Total
    {
        get { long n = 0; foreach (long b in bytes) n += b; return n; }
    }

    public virtual void Clear() => Array.Clear(bytes);

    /// <summary>Bytes counted so far in a stage.</summary>
    protected long Counted(int stage) => bytes[stage];

    /// <summary>Opens <paramref name="stage"/> until the scope is disposed; the stage open around it, if any, is
    /// open again after it.</summary>
    protected AllocationScope Measure(int stage)
    {
        if (!Enabled) return default;
        int outer = open;
        Count();
        open = stage;
        return new AllocationScope(this, outer);
    }

    internal void Close(int outer)
    {
        Count();
        open = outer;
    }

    /// <summary>Leaves out of the open stage <paramref name="ownBytes"/> just spent on the books themselves.</summary>
    protected void Exclude(long ownBytes) => mark += ownBytes;

    // What was allocated since the last mark goes to the open stage.
    void Count()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (open >= 0) bytes[open] += now - mark;
        mark = now;
    }
}
