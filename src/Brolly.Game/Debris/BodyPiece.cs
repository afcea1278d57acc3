using Brolly.Engine.Physics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;
using Brolly.Game.Flow;

namespace Brolly.Game.Debris;

/// <summary>A debris piece: a few seconds after the break it sinks out of sight and is deactivated.</summary>
public sealed class BodyPiece : Behaviour
{
    /// <summary>Height a sinking piece ends at, under the ground.</summary>
    public const float SunkHeight = -2f;

    // Made with the piece: pieces wake when their enemy breaks, in the middle of a knock-out.
    readonly SinkRoutine sink;

    /// <summary>The level whose next rebuild removes the piece.</summary>
    LevelManager? levels;

    public BodyPiece() => sink = new SinkRoutine(this);

    /// <summary>Makes <paramref name="piece"/> a debris piece that the next rebuild of <paramref name="levels"/> removes;
    /// the enemies' and the obstacles' fracture bodies both make their pieces here.</summary>
    internal static void AddTo(SceneObject piece, LevelManager? levels) => piece.AddComponent<BodyPiece>().levels = levels;

    protected override void OnEnable()
    {
        levels?.currentLevelObjectsList.Add(Object);
        StartRoutine(sink);
    }

    /// <summary>A few seconds on, the piece leaves physics and sinks under the ground, then goes.</summary>
    sealed class SinkRoutine(BodyPiece piece) : RoutineBody<SinkRoutine.Steps>(piece, "Disable")
    {
        public enum Steps { Lie, Sink, Leave }

        Tween? sinking = TweenRunner.IdleMoveY();

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Lie:
                    return Yield(Seconds(piece.Random.Range(2f, 5f)), Steps.Sink);
                case Steps.Sink:
                    // Physics lets go of the piece first, or the ground would push it back up while it sinks.
                    var body = piece.GetComponent<Rigidbody>();
                    if (body != null) body.IsKinematic = true;
                    var collider = piece.GetComponent<Collider>();
                    if (collider != null) collider.Enabled = false;
                    return Yield(piece.Tweens.MoveY(ref sinking, piece.Transform, SunkHeight, 1f), Steps.Leave);
                case Steps.Leave:
                    piece.Object.SetActive(false);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }
}
