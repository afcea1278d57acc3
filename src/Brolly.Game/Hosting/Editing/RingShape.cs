using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>A ring on the ground in window pixels (the character's start), labelled below it.</summary>
public readonly record struct RingShape(Vector2 Centre, float Radius, string Label);
