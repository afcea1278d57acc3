/*
 * Picks the arena and camera station that GameManager.SetGameType switches to.
 */
namespace Brolly.Game.Flow;

/// <summary>
/// Runner and Platformer share runnerPlatform; only their camera stations differ.
/// </summary>
public enum GameType { Runner = 0, Maze = 1, Platformer = 2 }
