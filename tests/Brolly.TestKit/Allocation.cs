namespace Brolly.TestKit;

/// <summary>Bytes a piece of work allocates on this thread. The runtime now and then allocates on the thread it is
/// running, not for the work (when methods that ran often are handed to the compiler for faster code, the first
/// thread to reach the count may start the compiler's worker), so one count can show a few bytes that are not the
/// work's. Work that does allocate does so on every try: the fewest of a few tries is the work's own.</summary>
public static class Allocation
{
    /// <summary>The bytes <paramref name="work"/> allocated on this thread.</summary>
    public static long Of(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The fewest bytes of up to <paramref name="tries"/> tries, each counting itself (so that each can
    /// ready what it needs outside its count); stops at the first try that allocated nothing.</summary>
    public static long Fewest(int tries, Func<long> counted)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < tries && fewest > 0; i++) fewest = Math.Min(fewest, counted());
        return fewest;
    }
}
