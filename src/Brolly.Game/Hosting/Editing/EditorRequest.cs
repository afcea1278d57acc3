namespace Brolly.Game.Hosting.Editing;

/// <summary>What the editor asks of its host after a frame: nothing, to play the level in the window, (opened from the
/// game's menu) to go back to the game, or to end: the window's close was answered and the changes are dealt with.</summary>
public enum EditorRequest { None, Play, Leave, Close }
