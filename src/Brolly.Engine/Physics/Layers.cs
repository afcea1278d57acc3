/*
 * Holds layer numbers and tag strings as constants, with helpers that build and test layer masks.
 * A layer constant is a bit position, not a mask, so it must go through Mask before it is used as
 * one.
 */
namespace Brolly.Engine;

/// <summary>The physics layers the game uses (0..31) and masks over them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Ground = 6;
    public const int Player = 7;
    public const int Enemy = 8;
    public const int Obstacle = 9;
    public const int Coin = 10;
    public const int Umbrella = 11;
    public const int Ragdoll = 12;
    public const int Debris = 13;
    public const int Aim = 14;
    public const int Finish = 15;
    public const int Trigger = 16;
    public const int Wall = 17;

    public const int All = ~0;

    public static int Mask(params int[] layers)
    {
        int m = 0;
        // Layers 6 and 9 give 64 | 512 = 576; repeats change nothing, and no arguments give 0.
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>
    /// The shift uses only the low five bits of layer, so 32 tests layer 0's bit.
    /// </summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}

/// <summary>The tags the game compares.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Collider = "Collider";
    public const string Ground = "Ground";
    public const string Enemy = "Enemy";
    public const string Obstacle = "Obstacle";
    public const string Finish = "Finish";
    public const string Player = "Player";
}
