using Brolly.Game.Hosting.Editing;

namespace Brolly.Game.Editor;

/// <summary>Where one field of the panel is drawn: its name, its value, and the − and + beside the value.</summary>
public readonly record struct EditorFieldRow(EditorRect Row, EditorRect Minus, EditorRect Value, EditorRect Plus);
