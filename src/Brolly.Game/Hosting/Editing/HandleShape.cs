using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>A handle that drags one end of an enemy's patrol, in window pixels.</summary>
public readonly record struct HandleShape(Vector2 At, string Label, ShapeLook Look);
