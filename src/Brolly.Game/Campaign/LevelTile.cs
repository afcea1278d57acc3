namespace Brolly.Game.Campaign;

/// <summary>One button of the level select: its caption, whether it can be started, its best stars, whether it is the
/// level in play, and what pressing it does (null: nothing to start).</summary>
public readonly record struct LevelTile(string Caption, bool Locked, int Stars, bool Current, Action? Start);
