namespace Brolly.Game;

/// <summary>What the editor asks of its host after a frame: nothing, or to play the level in the window.</summary>
public enum EditorRequest { None, Play }
