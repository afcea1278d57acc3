namespace Brolly.Game.Flow;

/// <summary>How a run ended: the index of the level played, whether it was won, and the throws it took.</summary>
public readonly record struct LevelOutcome(int Level, bool Won, int Throws = 0);
