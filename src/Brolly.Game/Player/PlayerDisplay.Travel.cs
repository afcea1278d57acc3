using System.Numerics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;
using Brolly.Game.Flow;
using Brolly.Game.Sound;
using Brolly.Game.Umbrella;

namespace Brolly.Game.Player;

// The throw and the underground trip: Throw, GoUnderGround, StopPaint, GoOnGround.
public sealed partial class PlayerDisplay
{
    /// <summary>Depth the character sinks to while the umbrella flies.</summary>
    public const float UndergroundY = -1.5f;
    /// <summary>Seconds of sinking per brush mark of the path.</summary>
    public const float SinkSecondsPerMark = 0.15f;

    /// <summary>The throw motion's release: the umbrella flies and the character goes underground. Both routines
    /// belong to the character.</summary>
    public void Throw()
    {
        if (umbrellaDisplay == null || flights == null) return;
        flights.Start();
        underground.Start();
        Scene.Sounds.Play(SoundCue.Throw);
    }

    // Kept bodies of the throw's routines (every throw starts them): the flight, made once the umbrella is known,
    // and the trip underground.
    RoutineBodies<UmbrellaDisplay.FlightRoutine>? flights;
    readonly RoutineBodies<UndergroundRoutine> underground;

    /// <summary>The character sinks under the ground while the umbrella flies, the portals opening at both ends.</summary>
    sealed class UndergroundRoutine(PlayerDisplay p) : RoutineBody<UndergroundRoutine.Steps>(p, GoUnderGround)
    {
        // The run lasts until the character has sunk: at Sunk it ends.
        public enum Steps { Hide, Sink, Sunk }

        Tween? shrink = TweenRunner.IdleScale(), departing = TweenRunner.IdleScale(), arriving = TweenRunner.IdleScale(),
            sinking = TweenRunner.IdleMoveY();

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Hide:
                    p.StopRoutine(nameof(GoOnGround));
                    p.Tweens.CompleteAll();
                    p.drawObject?.SetActive(false);
                    return Yield(Wait.PhysicsStep, Steps.Sink);
                case Steps.Sink:
                    p.throwed = false;
                    p.explosionVfx?.SetActive(false);
                    var tf = p.Transform;
                    p.Tweens.Scale(ref shrink, tf, Vector3.Zero, 1f);
                    var me = tf.Position;
                    if (p.teleportParticle != null && p.teleportParticle01 != null)
                    {
                        ShowAtZeroScale(p.teleportParticle);
                        ShowAtZeroScale(p.teleportParticle01);
                        var departure = p.teleportParticle.Transform;
                        departure.Position = new Vector3(me.X, departure.Position.Y, me.Z);
                        if (p.positionsList.Count > 0)
                        {
                            var last = p.positionsList[^1].Transform.Position;
                            p.teleportParticle01.Transform.Position = new Vector3(last.X, departure.Position.Y, last.Z);
                        }
                        p.Tweens.Scale(ref arriving, p.teleportParticle01.Transform, new Vector3(0.2f), 0.5f);
                        p.Tweens.Scale(ref departing, departure, new Vector3(0.2f), 0.5f);
                    }
                    return Yield(p.Tweens.MoveY(ref sinking, tf, UndergroundY, SinkSecondsPerMark * p.positionsList.Count), Steps.Sunk);
                case Steps.Sunk:
                default:
                    return Finish();
            }
        }
    }

    /// <summary>The routine's name, as the trip underground is stopped by it.</summary>
    const string GoUnderGround = "GoUnderGround";

    static void ShowAtZeroScale(SceneObject fx)
    {
        // Zero scale comes before showing, so the glow grows from nothing. Detached, it stays in
        // place while the character shrinks and sinks.
        fx.Transform.LocalScale = Vector3.Zero;
        fx.Transform.Detach();
        fx.SetActive(true);
    }

    /// <summary>The end of a flight, run on the umbrella (which keeps these bodies): clears the path and takes a
    /// fresh spline, then brings the character back up.</summary>
    public FlightEnd EndOfFlight(UmbrellaDisplay umbrella) => new StopPaintRoutine(umbrella, this);

    sealed class StopPaintRoutine(Behaviour owner, PlayerDisplay p) : FlightEnd(owner, "StopPaint")
    {
        protected override bool Step()
        {
            if (State != 0) return Finish();
            if (p._collider != null) p._collider.Enabled = false;
            if (p.dead)
            {
                p.Tweens.RemoveAll();
                return Finish();
            }
            p.drawObject?.SetActive(false);
            var levels = p.levels;
            if (levels != null)
                for (int i = 0; i < levels.brushList.Count; i++) levels.brushList[i].SetActive(false);
            p.lineRenderer?.SetPositionCount(0);
            p._posList.Clear();
            p.positionsList.Clear();
            if (p.spline.Exists() && levels != null)
            {
                p.spline!.Object.SetActive(false);
                p.spline = levels.TakeFreeSpline();
                if (p.umbrellaDisplay?._splineFollower != null) p.umbrellaDisplay._splineFollower.Spline = p.spline;
                p.spline?.Object.SetActive(true);
            }
            p.target = null;
            p.StartRoutine(p.GoOnGround(obstacle));
            return Finish();
        }
    }

    /// <summary>The resurfacing after a flight (kept: it runs at every throw), ready to start.</summary>
    public RoutineBody GoOnGround(bool obstacle) => resurface.For(obstacle);

    /// <summary>Up where the flight ended (beside the obstacle it hit, or under the umbrella): the jump out, the
    /// landing, and the character is the player's again.</summary>
    sealed class ResurfaceRoutine(PlayerDisplay p) : RoutineBody<ResurfaceRoutine.Steps>(p, nameof(GoOnGround))
    {
        public enum Steps { Surface, BesideObstacle, MoveTip, Jump, Land, Landed, Blast, Shake, EnableCollider, HidePortals }

        bool obstacle;
        Tween? grow = TweenRunner.IdleScale(), umbrellaMove = TweenRunner.IdleMove(), jump = TweenRunner.IdleMoveY(),
            land = TweenRunner.IdleMoveY(), shrink01 = TweenRunner.IdleScale(), shrink = TweenRunner.IdleScale(),
            shake = TweenRunner.IdleShake();

        /// <summary>This body, ready to come up beside the obstacle that stopped the flight or under the umbrella.</summary>
        public ResurfaceRoutine For(bool besideObstacle)
        {
            obstacle = besideObstacle;
            return this;
        }

        protected override bool Step()
        {
            var tf = p.Transform;
            switch (Stage)
            {
                case Steps.Surface:
                    p.StopRoutine(ComboTimerName);
                    p.StartRoutine(p.comboTimer);
                    p.StopRoutine(GoUnderGround);
                    p.Tweens.CompleteAll();
                    p.Tweens.Scale(ref grow, tf, p.startScale, 1f);
                    GameSpeed.Set(p.Time, 1f);
                    var me = tf.Position;
                    if (obstacle)
                    {
                        if (p.teleportParticle != null)
                        {
                            var d = p.teleportParticle.Transform.Position;
                            tf.Position = new Vector3(d.X, me.Y, d.Z);
                        }
                        p.ikClose = false;
                        if (p.umbrella != null)
                        {
                            var u = p.umbrella.Transform.Position;
                            var at = tf.Position;
                            p.Tweens.Move(ref umbrellaMove, p.umbrella.Transform, new Vector3(at.X, u.Y, at.Z), 0.8f);
                        }
                        return Yield(Wait.Seconds(0.6f), Steps.BesideObstacle);
                    }
                    if (p.umbrella != null)
                    {
                        var u = p.umbrella.Transform.Position;
                        tf.Position = new Vector3(u.X, me.Y, u.Z);
                    }
                    p.ikClose = false;
                    return Yield(Wait.Seconds(0.3f), Steps.MoveTip);
                case Steps.BesideObstacle:
                    return Yield(Wait.Seconds(0.3f), Steps.MoveTip);
                case Steps.MoveTip:
                    if (p.drawObject != null)
                    {
                        var at = tf.Position;
                        p.drawObject.Transform.Position = new Vector3(at.X, p.drawObject.Transform.Position.Y, at.Z);
                    }
                    return Yield(Wait.PhysicsStep, Steps.Jump);
                case Steps.Jump:
                    if (p.myHand != null) p.umbrellaDisplay?.StopAction(p.myHand);
                    p.animator?.SetTrigger("Jump");
                    return Yield(p.Tweens.MoveY(ref jump, tf, 1.5f, 0.4f), Steps.Land);
                case Steps.Land:
                    return Yield(p.Tweens.MoveY(ref land, tf, 0f, 0.1f), Steps.Landed);
                case Steps.Landed:
                    return Yield(Wait.PhysicsStep, Steps.Blast);
                case Steps.Blast:
                    if (p.teleportParticle01 != null) p.Tweens.Scale(ref shrink01, p.teleportParticle01.Transform, Vector3.Zero, 0.5f);
                    if (p.teleportParticle != null) p.Tweens.Scale(ref shrink, p.teleportParticle.Transform, Vector3.Zero, 0.5f);
                    p.explosionVfx?.SetActive(true);
                    p.Scene.Sounds.Play(SoundCue.Land);
                    return Yield(Wait.PhysicsStep, Steps.Shake);
                case Steps.Shake:
                    p.waitInput = false;
                    var cam = p.Scene.MainCamera;
                    if (cam != null) p.Tweens.ShakePosition(ref shake, cam.Transform, 0.3f, 0.5f, 4, 90f, false, true);
                    return Yield(Wait.Seconds(0.2f), Steps.EnableCollider);
                case Steps.EnableCollider:
                    if (p._collider != null) p._collider.Enabled = true;
                    return Yield(Wait.Seconds(0.3f), Steps.HidePortals);
                case Steps.HidePortals:
                    p.teleportParticle01?.SetActive(false);
                    p.teleportParticle?.SetActive(false);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }
}
