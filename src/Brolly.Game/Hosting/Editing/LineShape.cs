using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>A line across the arena in window pixels (the gate, a grid line), labelled at its start when it has a
/// label.</summary>
public readonly record struct LineShape(Vector2 From, Vector2 To, string Label = "", ShapeLook Look = ShapeLook.Usual);
