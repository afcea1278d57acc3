using Brolly.Engine.Navigation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Levels;

/// <summary>The walkable area of a level: built with the level and again when its gate has sunk.</summary>
public static class LevelNavigation
{
    public static readonly NavBuildSettings Settings = new()
    {
        AgentRadius = 0.35f,
        GroundTag = Tags.Ground,
        GroundLayers = LayerMask.Of(Layers.Ground),
        ObstacleLayers = LayerMask.Of(Layers.Obstacle, Layers.Wall),
        ObstacleTag = Tags.Obstacle,
    };

    /// <summary>The area from the level's ground, walls, gate and obstacles as they stand now.</summary>
    public static void Rebuild(SceneObject levelRoot)
    {
        var nav = levelRoot.Scene.Navigation;
        if (nav.IsBuilt) nav.Rebuild();
        else nav.Build(Settings);
    }
}
