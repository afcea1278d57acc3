using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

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

    /// <summary>Sinks the gate, then sends the character to the finish. Started on the character.</summary>
    public IEnumerator OpenGate()
    {
        var player = LevelManager.instance?.player?.GetComponent<PlayerDisplay>();
        if (player != null) player.waitInput = true;
        if (gate.Exists()) yield return Tweens.MoveY(gate!.Transform, -gateYPos, GateSeconds);
        // The sunk gate no longer blocks the way: the walk to the finish needs the walkable area without it.
        if (Object.Exists()) LevelNavigation.Rebuild(Object);
        player = LevelManager.instance?.player?.GetComponent<PlayerDisplay>();
        if (player != null && finishPoint.Exists()) player.GoFinish(finishPoint!);
    }
}
