using Brolly.Engine.Rendering;

namespace Brolly.Game.Markers;

/// <summary>How a marker beats as its enemy closes in on the hero: steady beyond <see cref="Far"/>, then faster and
/// wider and from amber to red the nearer it comes, most at <see cref="Near"/> and within.</summary>
public static class MarkerPulse
{
    /// <summary>Ground distances to the hero, metres.</summary>
    public const float Near = 3f, Far = 15f;
    public static readonly Rgba Distant = new(255, 196, 56), Close = new(240, 44, 44);

    /// <summary>0 at <see cref="Far"/> and beyond, 1 at <see cref="Near"/> and within.</summary>
    public static float Closeness(float distance) =>
        float.IsNaN(distance) ? 0f : Math.Clamp((Far - distance) / (Far - Near), 0f, 1f);

    /// <summary>Beats a second.</summary>
    public static float Rate(float closeness) => 0.8f + 2.7f * closeness;

    /// <summary>How much the marker swells at the top of a beat (0: it does not beat).</summary>
    public static float Swing(float closeness) => 0.3f * closeness;

    public static Rgba Color(float closeness) => Rgba.Lerp(Distant, Close, closeness);
}
