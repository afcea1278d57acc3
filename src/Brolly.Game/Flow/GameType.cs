/*
 * Picks the arena; Runner and Platformer share one, with different cameras.
 */
using Brolly.Engine;

namespace Brolly.Game;

public enum GameType { Runner = 0, Maze = 1, Platformer = 2 }
