/*
 * Layer numbers that LevelPhysics pairs up to decide what collides, and LevelNavigation masks to
 * find ground and obstacles.
 */
using Brolly.Engine.Physics;

namespace Brolly.Game.Levels;

/// <summary>The physics layers the game puts its objects on (0..31).</summary>
public static class Layers
{
    public const int Default = LayerMask.DefaultLayer;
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
    /// <summary>
    /// Listed in LevelPhysics.Arena, so coins, ragdolls and debris hit it; they pass through layers
    /// left out there.
    /// </summary>
    public const int Wall = 17;
}
