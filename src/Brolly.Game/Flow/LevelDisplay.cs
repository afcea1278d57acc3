using Brolly.Engine.Scenes;
using Brolly.Game.Levels;

namespace Brolly.Game.Flow;

/// <summary>The parts of a level layout the flow drives: the gate, the finish point, the confetti.</summary>
public sealed class LevelDisplay : Behaviour
{
    /// <summary>How long the gate takes to sink.</summary>
    public const float GateSeconds = 4f;

    internal SceneObject? gate;
    internal SceneObject? finishPoint;
    internal SceneObject? confetti;
    internal float gateYPos = 3f;

    // The walkable area is the level's: made on the level's first frame, once all its colliders are in the scene.
    protected override void Start() => LevelNavigation.Rebuild(Object);
}
