namespace Brolly.Game.Hosting.Editing;

/// <summary>What the editor asks of its host after a frame: nothing, to play the level in the window, or (opened
/// from the game's menu) to go back to the game.</summary>
public enum EditorRequest { None, Play, Leave }
