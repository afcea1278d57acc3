/*
 * Takes the character through one throw: it shrinks and sinks while the umbrella flies, then comes
 * back up and is handed to the player. The animator's release event calls Throw, which starts the
 * flight and GoUnderGround side by side; StopPaint later clears the path and starts GoOnGround,
 * whose steps live in a reused state machine. Sinking and resurfacing drive the same transform and
 * tweens, so each stops the other by name and completes running tweens before starting its own.
 * StopPaint switches the collider off, and the resurfacing switches it on again near its end.
 */
using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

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
        if (umbrellaDisplay == null) return;
        StartRoutine(umbrellaDisplay.SendUmbrella());
        StartRoutine(GoUnderGround());
        Scene.Sounds.Play(SoundCue.Throw);
    }

    /// <summary>
    /// Sinks for a time set by the path's length: 10 marks take 10 * 0.15 = 1.5 s, an empty path 0
    /// s. The marks are read after the physics step, so positionsList must still hold the path
    /// then; StopPaint empties it.
    /// </summary>
    public IEnumerator GoUnderGround()
    {
        StopRoutine(nameof(GoOnGround));
        Tweens.CompleteAll();
        drawObject?.SetActive(false);
        yield return Wait.PhysicsStep;

        // ThrowStart refuses while this is set, so clearing it lets a later throw begin.
        throwed = false;
        // Off now, so that switching it on at the landing is a real change and its burst-on-enable
        // emitters fire again.
        explosionVfx?.SetActive(false);
        Tweens.Scale(Transform, Vector3.Zero, 1f);
        var me = Transform.Position;
        if (teleportParticle != null && teleportParticle01 != null)
        {
            ShowAtZeroScale(teleportParticle);
            ShowAtZeroScale(teleportParticle01);
            var departure = teleportParticle.Transform;
            departure.Position = new Vector3(me.X, departure.Position.Y, me.Z);
            // The arrival glow goes to the path's last mark, at the departure glow's height; with
            // no marks it stays where it is.
            if (positionsList.Count > 0)
            {
                var last = positionsList[^1].Transform.Position;
                teleportParticle01.Transform.Position = new Vector3(last.X, departure.Position.Y, last.Z);
            }
            Tweens.Scale(teleportParticle01.Transform, 0.2f, 0.5f);
            Tweens.Scale(departure, 0.2f, 0.5f);
        }
        yield return Tweens.MoveY(Transform, UndergroundY, SinkSecondsPerMark * positionsList.Count);
    }

    static void ShowAtZeroScale(SceneObject fx)
    {
        // Zero scale comes before showing, so the glow grows from nothing. Detached, it stays in
        // place while the character shrinks and sinks.
        fx.Transform.LocalScale = Vector3.Zero;
        fx.Transform.Detach();
        fx.SetActive(true);
    }

    /// <summary>The end of a flight, run on the umbrella: clears the path and takes a fresh spline, then brings the
    /// character back up.</summary>
    public IEnumerator StopPaint(bool obstacle)
    {
        if (_collider != null) _collider.Enabled = false;
        // Death ends the trip here: the path is not cleared and GoOnGround is not started.
        if (dead)
        {
            Tweens.RemoveAll();
            yield break;
        }
        drawObject?.SetActive(false);
        var levels = LevelManager.instance;
        if (levels != null)
            for (int i = 0; i < levels.brushList.Count; i++) levels.brushList[i].SetActive(false);
        lineRenderer?.SetPositionCount(0);
        _posList.Clear();
        // FinerUp throws only with two or more entries here, so emptying the list keeps a release
        // from throwing the old path again.
        positionsList.Clear();
        if (spline.Exists() && levels != null)
        {
            spline!.Object.SetActive(false);
            // The follower must get the same new spline as the character, or the next flight would
            // run on the one just switched off.
            spline = levels.TakeFreeSpline();
            if (umbrellaDisplay?._splineFollower != null) umbrellaDisplay._splineFollower.Spline = spline;
            spline?.Object.SetActive(true);
        }
        // FingerDrag starts a new aim only while this is null.
        target = null;
        StartRoutine(GoOnGround(obstacle));
    }

    /// <summary>The resurfacing after a flight (kept: it runs at every throw), ready to start.</summary>
    public RoutineBody GoOnGround(bool obstacle)
    {
        // One instance serves every trip, so the flag must be set before the routine starts; Step
        // reads it in state 0 only.
        resurface.obstacle = obstacle;
        return resurface;
    }

    /// <summary>Up where the flight ended (beside the obstacle it hit, or under the umbrella): the jump out, the
    /// landing, and the character is the player's again.</summary>
    sealed class ResurfaceRoutine(PlayerDisplay p) : RoutineBody(p, nameof(GoOnGround))
    {
        public bool obstacle;
        Tween? grow, umbrellaMove, jump, land, shrink01, shrink, shake;

        /// <summary>
        /// Runs one state per call, each naming its successor in Yield. The obstacle branch waits
        /// 0.6 + 0.3 = 0.9 s, longer than the umbrella's 0.8 s slide; the other waits 0.3 s. Both
        /// meet in state 2.
        /// </summary>
        protected override bool Step()
        {
            var tf = p.Transform;
            switch (State)
            {
                case 0:
                    p.StopRoutine(ComboTimerName);
                    p.StartRoutine(p.comboTimer);
                    p.StopRoutine(nameof(GoUnderGround));
                    // Ends the shrink and the sink first, so they do not pull against the growth
                    // below.
                    p.Tweens.CompleteAll();
                    p.Tweens.Scale(ref grow, tf, p.startScale, 1f);
                    GameSpeed.Set(p.Time, 1f);
                    var me = tf.Position;
                    // After a hit the character comes up at the departure glow, where it went
                    // down, and the umbrella slides to it; otherwise it comes up under the
                    // umbrella. Only X and Z change, as the jump handles the height.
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
                        return Yield(Wait.Seconds(0.6f), 1);
                    }
                    if (p.umbrella != null)
                    {
                        var u = p.umbrella.Transform.Position;
                        tf.Position = new Vector3(u.X, me.Y, u.Z);
                    }
                    p.ikClose = false;
                    return Yield(Wait.Seconds(0.3f), 2);
                case 1:
                    return Yield(Wait.Seconds(0.3f), 2);
                case 2:
                    if (p.drawObject != null)
                    {
                        var at = tf.Position;
                        p.drawObject.Transform.Position = new Vector3(at.X, p.drawObject.Transform.Position.Y, at.Z);
                    }
                    return Yield(Wait.PhysicsStep, 3);
                case 3:
                    if (p.myHand != null) p.umbrellaDisplay?.StopAction(p.myHand);
                    p.animator?.SetTrigger("Jump");
                    return Yield(p.Tweens.MoveY(ref jump, tf, 1.5f, 0.4f), 4);
                case 4:
                    return Yield(p.Tweens.MoveY(ref land, tf, 0f, 0.1f), 5);
                case 5:
                    return Yield(Wait.PhysicsStep, 6);
                case 6:
                    // The waits from here to state 9 add up to 0.5 s and a physics step, so the
                    // glows have their 0.5 s to shrink before they are hidden.
                    if (p.teleportParticle01 != null) p.Tweens.Scale(ref shrink01, p.teleportParticle01.Transform, Vector3.Zero, 0.5f);
                    if (p.teleportParticle != null) p.Tweens.Scale(ref shrink, p.teleportParticle.Transform, Vector3.Zero, 0.5f);
                    p.explosionVfx?.SetActive(true);
                    p.Scene.Sounds.Play(SoundCue.Land);
                    return Yield(Wait.PhysicsStep, 7);
                case 7:
                    p.waitInput = false;
                    var cam = p.Scene.MainCamera;
                    if (cam != null) p.Tweens.ShakePosition(ref shake, cam.Transform, 0.3f, 0.5f, 4, 90f, false, true);
                    return Yield(Wait.Seconds(0.2f), 8);
                case 8:
                    if (p._collider != null) p._collider.Enabled = true;
                    return Yield(Wait.Seconds(0.3f), 9);
                case 9:
                    p.teleportParticle01?.SetActive(false);
                    p.teleportParticle?.SetActive(false);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }
}
