using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>An enemy seen from above in window pixels: its body, the end of the short line it faces along, the ring it
/// sees the character within, and its patrol's two handles when it patrols.</summary>
public readonly record struct EnemyShape(Vector2 Centre, float Radius, Vector2 Facing, float DetectRadius, string Label, ShapeLook Look)
{
    public bool Patrols { get; init; }
    public HandleShape PatrolA { get; init; }
    public HandleShape PatrolB { get; init; }
}
