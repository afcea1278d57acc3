/*
 * Holds one level's outcome as an immutable record, compared by value.
 */
namespace Brolly.Game.Autoplay;

public sealed record LevelResult(int Level, string Name, bool Completed, float Seconds, int Throws, int Coins);
