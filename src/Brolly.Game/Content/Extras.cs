using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Extra screens and controls beyond the single-player flow: versus screens, tutorial panels,
/// face and hair buttons, arena switch and camera stations, the aim-line preview, the runner bonus scene.</summary>
public static class ExtrasBuilder
{
    public static void Build(GameRefs refs) { }
}
