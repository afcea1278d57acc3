namespace Brolly.Game;

/// <summary>What the autoplayer made of a level over a few seeds: the runs, how many it won and the fewest throws a
/// win took (the par the editor offers).</summary>
public sealed record ProofResult(IReadOnlyList<LevelResult> Runs)
{
    public int Won => Runs.Count(r => r.Completed);
    public int? FewestThrows => Won == 0 ? null : Runs.Where(r => r.Completed).Min(r => r.Throws);
    public bool AllWon => Runs.Count > 0 && Won == Runs.Count;

    public string Summary => Runs.Count == 0 ? "no runs"
        : $"won {Won} of {Runs.Count} seeds" + (FewestThrows is { } t ? $", fewest throws {t}" : ", never won");
}
