using System.Diagnostics;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Where the renderer's last frame went, in milliseconds, for benchmarks: the shadow pass, the lit world, and the
/// particles and glows (unlit billboards, ribbons, see-through and additive things). GL draws asynchronously, so with
/// <see cref="WaitForGl"/> each pass waits for the GL to finish its work before the clock is read: the figures are
/// then what each pass costs to draw, not to send.
/// </summary>
public sealed class RenderTimings
{
    private long mark;

    /// <summary>Stopwatch timestamps of the start and the end of the renderer's last frame.</summary>
    public long Began { get; private set; }
    public long Ended { get; private set; }

    public bool WaitForGl { get; set; } = true;
    public double ShadowMs { get; private set; }
    public double WorldMs { get; private set; }
    public double ParticlesMs { get; private set; }

    internal void Start()
    {
        ShadowMs = WorldMs = ParticlesMs = 0;
        Began = mark = Stamp();
    }

    internal void EndShadow() => ShadowMs = Lap();
    internal void EndWorld() => WorldMs = Lap();
    internal void EndParticles()
    {
        ParticlesMs = Lap();
        Ended = mark;
    }

    /// <summary>A timestamp taken once the GL has drawn what was sent (when <see cref="WaitForGl"/>): for the host's own stages.</summary>
    public long Stamp()
    {
        if (WaitForGl)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
        }
        return Stopwatch.GetTimestamp();
    }

    private double Lap()
    {
        long now = Stamp();
        double ms = (now - mark) * 1000.0 / Stopwatch.Frequency;
        mark = now;
        return ms;
    }
}
