/*
 * Holds tag strings as compile-time constants, usable in case labels and attribute arguments.
 */
using Brolly.Engine.Scenes;

namespace Brolly.Game.Levels;

/// <summary>The tags the game compares.</summary>
public static class Tags
{
    /// <summary>
    /// Aliases the engine's constant, so the two values cannot drift apart.
    /// </summary>
    public const string Untagged = SceneObject.Untagged;
    public const string Collider = "Collider";
    public const string Ground = "Ground";
    public const string Enemy = "Enemy";
    public const string Obstacle = "Obstacle";
    public const string Finish = "Finish";
    public const string Player = "Player";
}
