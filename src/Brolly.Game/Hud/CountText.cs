using System.Globalization;

namespace Brolly.Game.Hud;

/// <summary>
/// The text of the HUD's counters (coins, enemies "N/M", combo "NX"): the strings for the counts play reaches are
/// made once and handed out again, so a counter that changes at each knock-out or coin allocates nothing. Counts past
/// the kept range are made fresh.
/// </summary>
public static class CountText
{
    const int KeptCounts = 4096, KeptFraction = 128, KeptTimes = 256;
    static readonly string?[] counts = new string?[KeptCounts];
    static readonly string?[] fractions = new string?[KeptFraction * KeptFraction];
    static readonly string?[] times = new string?[KeptTimes];

    // The coin total climbs into numbers it never showed before all through play: those are made up front (about
    // 100 KB), so a coin reaching the counter never makes one.
    static CountText()
    {
        for (int n = 0; n < KeptCounts; n++) counts[n] = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"N".</summary>
    public static string Of(int n)
    {
        if ((uint)n >= KeptCounts) return n.ToString(CultureInfo.InvariantCulture);
        return counts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"N/M".</summary>
    public static string Fraction(int n, int m)
    {
        if ((uint)n >= KeptFraction || (uint)m >= KeptFraction) return Make(n, m);
        return fractions[n * KeptFraction + m] ??= Make(n, m);
    }

    /// <summary>"NX", the combo.</summary>
    public static string Times(int n)
    {
        if ((uint)n >= KeptTimes) return n.ToString(CultureInfo.InvariantCulture) + "X";
        return times[n] ??= n.ToString(CultureInfo.InvariantCulture) + "X";
    }

    static string Make(int n, int m) => n.ToString(CultureInfo.InvariantCulture) + "/" + m.ToString(CultureInfo.InvariantCulture);
}
