namespace Brolly.Game.Hosting.Editing;

/// <summary>One value of the selection in the side panel: its name and value, the row it fills, and either the − and +
/// that step it beside its value or, for typed text, the box it is typed in.</summary>
public readonly record struct PanelField(string Name, string Value, EditorRect Row, EditorRect Minus, EditorRect ValueBox, EditorRect Plus)
{
    /// <summary>Set for a value typed as text: the box it shows in, over the − and + places.</summary>
    public EditorRect? TextBox { get; init; }

    /// <summary>The text is being typed now.</summary>
    public bool Typing { get; init; }
}
