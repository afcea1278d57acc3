namespace Brolly.Game.Tests;

/// <summary>Game tests share the game's static singletons, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection { }
