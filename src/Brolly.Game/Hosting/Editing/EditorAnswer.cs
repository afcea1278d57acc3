namespace Brolly.Game.Hosting.Editing;

/// <summary>The answers to the question about unsaved changes, in the order they stand: keep the level (as a level
/// file, or as a draft when it has problems), throw the changes away, or go back to editing.</summary>
public enum EditorAnswer { Save, Discard, Cancel }
