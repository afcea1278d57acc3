using Brolly.Engine.Services;

namespace Brolly.Game.Flow;

/// <summary>
/// The player's progress as the settings file keeps it: the level index reached, the coin total, the tutorial's step,
/// and each level's best stars and fewest throws of a win. None of it ever goes back — not by replaying an earlier
/// level, a headless run started at a level, or a second instance on the same folder — but when the player asks
/// (<c>--reset-progress</c>), or where a saved value makes no sense and is mended.
/// </summary>
public static class SavedProgress
{
    public const string Level = "Level";
    public const string Coin = "Coin";
    public const string TutorialStep = "TutorialStep";
    /// <summary>"Stars.N": the best stars of level index N.</summary>
    public const string StarsPrefix = "Stars.";
    /// <summary>"Throws.N": the fewest throws of a win of level index N.</summary>
    public const string ThrowsPrefix = "Throws.";

    /// <summary>Names the progress keys on <paramref name="settings"/>, so that they only move on.</summary>
    public static void Keep(Settings settings)
    {
        settings.KeepProgress(Level, ProgressRule.Highest);
        settings.KeepProgress(Coin, ProgressRule.Highest);
        settings.KeepProgress(TutorialStep, ProgressRule.Highest);
        settings.KeepProgress(StarsPrefix, ProgressRule.Highest);
        settings.KeepProgress(ThrowsPrefix, ProgressRule.Lowest);
    }
}
