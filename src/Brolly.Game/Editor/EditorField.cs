using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>One editable value of the selected item as the panel shows it: its name, its value as text, and what a
/// step down or up (the panel's − and +, the mouse wheel over it) makes of the level. Choices step through their
/// options.</summary>
public sealed record EditorField(string Name, string Value, Func<LevelData, int, LevelData> Step)
{
    /// <summary>Set for the level's name: the panel takes typed text for it.</summary>
    public Func<LevelData, string, LevelData>? SetText { get; init; }
}
