using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;
using Brolly.Game.Levels;
using Brolly.Game.Player;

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

    /// <summary>Sinks the gate of <see cref="level"/>, then sends the character to the finish. Run by the character,
    /// which keeps these bodies: the last knock-out starts one.</summary>
    internal sealed class OpenGateRoutine(Behaviour owner) : RoutineBody(owner, "OpenGate")
    {
        /// <summary>The level whose gate opens; set before each start.</summary>
        public LevelDisplay? level;
        Tween? sinking = TweenRunner.IdleMoveY();

        protected override bool Step()
        {
            var l = level!;
            PlayerDisplay? player;
            switch (State)
            {
                case 0:
                    player = LevelManager.instance?.player?.GetComponent<PlayerDisplay>();
                    if (player != null) player.waitInput = true;
                    if (l.gate.Exists()) return Yield(l.Tweens.MoveY(ref sinking, l.gate!.Transform, -l.gateYPos, GateSeconds), 1);
                    goto case 1;
                case 1:
                    // The sunk gate no longer blocks the way: the walk to the finish needs the walkable area without it.
                    if (l.Object.Exists()) LevelNavigation.Rebuild(l.Object);
                    player = LevelManager.instance?.player?.GetComponent<PlayerDisplay>();
                    if (player != null && l.finishPoint.Exists()) player.GoFinish(l.finishPoint!);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }
}
