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
}
