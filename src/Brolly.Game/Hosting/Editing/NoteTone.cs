namespace Brolly.Game.Hosting.Editing;

/// <summary>How a note reads: plainly, quietly (headings, hints), as good news, or as a refusal.</summary>
public enum NoteTone { Plain, Quiet, Good, Bad }
