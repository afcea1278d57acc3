using System.Globalization;

namespace Brolly.Game.Campaign;

/// <summary>Stars for a won level: three at or under par, two within the margin above it, one otherwise.</summary>
public static class Stars
{
    public const int Most = 3;

    /// <summary>Throws above par that still earn two stars: half the par rounded up, at least one.</summary>
    public static int Margin(int par) => Math.Max(1, (par + 1) / 2);

    public static int For(int throws, int par)
    {
        if (throws <= par) return 3;
        return throws <= par + Margin(par) ? 2 : 1;
    }

    /// <summary>What a level's stars take, as its goal card says it: "★★★ 2 throws • ★★ 3 • ★ any win" for par 2
    /// (the stars in gold).</summary>
    public static string Goal(int par)
    {
        par = Math.Max(1, par);
        string p = par.ToString(CultureInfo.InvariantCulture), two = (par + Margin(par)).ToString(CultureInfo.InvariantCulture);
        const string gold = "<color=#FFCE28>", end = "</color>";
        return $"{gold}\u2605\u2605\u2605{end} {p} {(par == 1 ? "throw" : "throws")}  \u2022  {gold}\u2605\u2605{end} {two}  \u2022  {gold}\u2605{end} any win";
    }
}
