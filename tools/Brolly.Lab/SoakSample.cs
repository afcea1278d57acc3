namespace Brolly.Lab;

/// <summary>What the scene holds after a number of rebuilds (managed bytes after a full collection).</summary>
public readonly record struct SoakSample(int Rebuilds, long ManagedBytes, int Objects, int Behaviours, int Roots,
    int Coins, int CoinHolders, int Brushes, int Splines, int Enemies, int LevelObjects);
