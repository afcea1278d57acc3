using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>Proves the one level of <paramref name="library"/> headless over seeds 1 to <paramref name="seeds"/>, calling
/// <paramref name="stepDone"/> after each seed and after the campaign's proof, and stopping between steps when told.
/// The host's headless runner does it; whoever opens the editor hands it in, so the editor needs no host of its own.</summary>
public delegate ProofResult ProveLevel(LevelLibrary library, int seeds, Action stepDone, CancellationToken stop);
