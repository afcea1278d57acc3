using Brolly.Game.Autoplay;
using Brolly.Game.Levels;
using Brolly.Game.Sound;

namespace Brolly.Game.Editor;

/// <summary>What the autoplayer made of a level over a few seeds: the exact autoplayer's runs, how many it won and the
/// fewest throws a win took (the par the editor offers), and the campaign's proof of it with the difficulty score.</summary>
public sealed record ProofResult(IReadOnlyList<LevelResult> Runs, LevelProof? Campaign = null)
{
    /// <summary>The par to offer: the exact autoplayer's fewest throws, the par the campaign's proof holds a level to.</summary>
    public int? SuggestedPar => FewestThrows is { } t ? Math.Clamp(t, 1, LevelValidator.MaxPar) : null;

    public int Won => Runs.Count(r => r.Completed);
    public int? FewestThrows => Won == 0 ? null : Runs.Where(r => r.Completed).Min(r => r.Throws);
    public bool AllWon => Runs.Count > 0 && Won == Runs.Count;

    public string Summary => Runs.Count == 0 ? "no runs"
        : $"won {Won} of {Runs.Count} seeds" + (FewestThrows is { } t ? $", fewest throws {t}" : ", never won")
          + (Campaign is { } c ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $", difficulty {c.Difficulty:0.0}") : "");
}
