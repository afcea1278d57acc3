namespace Brolly.Game.Hosting.Editing;

/// <summary>One answer of the question: what it gives, its label, where it is, and whether Enter would press it now.</summary>
public readonly record struct AnswerButton(EditorAnswer Answer, string Label, EditorRect Rect, bool Highlighted);
