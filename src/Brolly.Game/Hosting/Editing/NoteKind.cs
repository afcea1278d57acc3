namespace Brolly.Game.Hosting.Editing;

/// <summary>What a note of the side panel is: the validator's verdict, one of its refusals (the host may cut the list
/// short where the panel runs out), the proof's heading, a line about the proof, or the hint of what proving does.</summary>
public enum NoteKind { Verdict, Problem, Heading, Line, Hint }
