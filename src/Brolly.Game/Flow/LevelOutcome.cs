namespace Brolly.Game;

/// <summary>How a run ended: the index of the level played and whether it was won.</summary>
public readonly record struct LevelOutcome(int Level, bool Won);
