using Brolly.Engine.Scenes;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Bytes the window's own side of a frame allocates on the frame's thread, by stage: what the host adds to the
/// scene's frame (the scene counts its own in <see cref="FrameAllocations"/>). Off unless turned on (a bench does).
/// </summary>
public sealed class HostAllocations() : StageAllocations(StageCount)
{
    public enum Stage { Input, Collect, Particles, ShadowPass, WorldPass, Hud, Audio, Present }

    public const int StageCount = (int)Stage.Present + 1;

    /// <summary>Bytes counted so far in a stage.</summary>
    public long this[Stage s] => Counted((int)s);

    /// <summary>Counts what <paramref name="s"/> allocates until the scope is disposed (a stretch of the host's own
    /// work, or of the drawing's inside it).</summary>
    public AllocationScope Measure(Stage s) => Measure((int)s);
}
