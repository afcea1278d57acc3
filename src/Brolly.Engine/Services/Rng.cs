namespace Brolly.Engine.Services;

/// <summary>Seedable random numbers (SplitMix64), identical on every machine for the same seed.</summary>
public sealed class Rng
{
    ulong state;

    public Rng(ulong seed) => Seed = seed;

    public ulong Seed { get => state; set => state = value; }

    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt64() >> 40) / 16777215f;

    /// <summary>Uniform real number in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        float v = min + (max - min) * Value;
        // Rounding can push min + span × 1 a hair past max; the range is closed, not wider.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>Uniform whole number in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt64() % span));
    }
}
