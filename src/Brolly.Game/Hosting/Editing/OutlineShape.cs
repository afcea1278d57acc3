using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>A box seen from above (a wall, a block, the finish): its four corners in order round it, its centre where
/// the label goes, all in window pixels.</summary>
public readonly record struct OutlineShape(Vector2 A, Vector2 B, Vector2 C, Vector2 D, Vector2 Centre, string Label, ShapeLook Look);
