namespace Brolly.Game.Hosting.Editing;

/// <summary>A note under the panel's fields: the level's problems and the proof.</summary>
public readonly record struct PanelNote(NoteKind Kind, NoteTone Tone, string Text);
