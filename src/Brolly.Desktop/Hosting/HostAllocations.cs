namespace Brolly.Desktop.Hosting;

/// <summary>
/// Bytes the window's own side of a frame allocates on the frame's thread, by stage: what the host adds to the
/// scene's frame (the scene counts its own in <see cref="Brolly.Engine.Scenes.FrameAllocations"/>). Off unless turned on
/// (a bench does); when off each stage costs one null test.
/// </summary>
public sealed class HostAllocations
{
    public enum Stage { Input, Collect, Particles, ShadowPass, WorldPass, Hud, Audio, Present }

    public const int StageCount = (int)Stage.Present + 1;

    private readonly long[] bytes = new long[StageCount];
    private long mark;

    public bool Enabled { get; set; }

    /// <summary>Bytes counted so far in a stage.</summary>
    public long this[Stage s] => bytes[(int)s];

    /// <summary>Bytes counted so far in all stages.</summary>
    public long Total
    {
        get { long n = 0; foreach (long b in bytes) n += b; return n; }
    }

    public void Clear() => Array.Clear(bytes);

    /// <summary>Starts a stretch of the host's own work.</summary>
    public void Begin() => mark = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Charges what was allocated since the last mark to <paramref name="s"/>, and marks again.</summary>
    public void End(Stage s)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        bytes[(int)s] += now - mark;
        mark = now;
    }

    /// <summary>The thread's count now, for <see cref="Charge"/>.</summary>
    public static long Now() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Charges what was allocated since <paramref name="from"/> to <paramref name="s"/>, leaving the mark
    /// alone (work called from inside the scene's frame, such as a sound cue).</summary>
    public void Charge(Stage s, long from) => bytes[(int)s] += GC.GetAllocatedBytesForCurrentThread() - from;
}
