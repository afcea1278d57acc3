namespace Brolly.Game.Editor;

/// <summary>What a click on empty ground does: select and drag, or place a new item.</summary>
public enum EditorTool { Select, Enemy, Stone, Crate, Wall }
