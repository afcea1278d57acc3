namespace Brolly.Engine.Physics;

/// <summary>Masks over layer numbers (0..31). A game names its own layers; the engine only counts them.</summary>
public static class LayerMask
{
    /// <summary>The layer an object has until it is given another.</summary>
    public const int DefaultLayer = 0;
    public const int Everything = ~0;
    public const int Nothing = 0;

    public static int Of(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
