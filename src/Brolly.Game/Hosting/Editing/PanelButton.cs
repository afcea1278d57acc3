namespace Brolly.Game.Hosting.Editing;

/// <summary>A button of the side panel: what it gives, its label, where it is, whether it is lit (the tool in use, the
/// snap on) and whether it can do nothing now (undo with nothing to undo, play with the level refused).</summary>
public readonly record struct PanelButton(EditorCommand Command, string Label, EditorRect Rect, bool On, bool Unavailable);
