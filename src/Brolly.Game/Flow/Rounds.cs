using System.Globalization;

namespace Brolly.Game.Flow;

/// <summary>
/// The levels come round again after the last one. With n level files, index 0 is the tutorial, indexes 1 to n are
/// the first round (index n plays the finale, <c>level00.json</c>), n + 1 to 2n the second, and so on; each round's
/// enemies walk and chase faster than the last, and a label beside the level's says which round it is.
/// </summary>
public static class Rounds
{
    /// <summary>Speed added to every enemy per round after the first, as a share of its own speed.</summary>
    public const float HastePerRound = 0.15f;
    /// <summary>Enemies never get faster than this many times their level file's speed.</summary>
    public const float MostHaste = 2f;

    public static int Of(int level, int levelCount)
    {
        if (level <= 0 || levelCount <= 0) return 1;
        return (level - 1) / levelCount + 1;
    }

    public static float EnemySpeedFactor(int round) => MathF.Min(MostHaste, 1f + HastePerRound * Math.Max(0, round - 1));

    /// <summary>The last index of a round: finishing it starts the next round.</summary>
    public static bool IsLastOfRound(int level, int levelCount) => level > 0 && levelCount > 0 && level % levelCount == 0;

    /// <summary>"Level N", N the index + 1, in every round: the round has a label of its own.</summary>
    public static string Label(int level) => "Level " + ((long)level + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>What the finish screen says when a round has just been finished.</summary>
    public static string NextRoundNote(int finishedLevel, int levelCount)
    {
        int next = Of(finishedLevel, levelCount) + 1;
        int faster = (int)MathF.Round((EnemySpeedFactor(next) - 1f) * 100f);
        return $"All levels done! Round {next.ToString(CultureInfo.InvariantCulture)} next: enemies {faster.ToString(CultureInfo.InvariantCulture)}% faster";
    }
}
