namespace Brolly.Game.Editor;

/// <summary>What an editor selection points at; patrol ends are handles of their enemy.</summary>
public enum EditorItemKind { None, Enemy, PatrolA, PatrolB, Obstacle, Wall, Gate, Finish }
