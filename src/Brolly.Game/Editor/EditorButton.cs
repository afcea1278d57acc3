using Brolly.Game.Hosting.Editing;

namespace Brolly.Game.Editor;

/// <summary>A panel button: the command it gives, its label and where it is.</summary>
public readonly record struct EditorButton(EditorCommand Command, string Label, EditorRect Rect);
