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

    public IEnumerator GoUnderGround()
    {
        StopRoutine(nameof(GoOnGround));
        Tweens.CompleteAll();
        drawObject?.SetActive(false);
        yield return Wait.PhysicsStep;

        throwed = false;
        explosionVfx?.SetActive(false);
        Tweens.Scale(Transform, Vector3.Zero, 1f);
        var me = Transform.Position;
        if (teleportParticle != null && teleportParticle01 != null)
        {
            ShowAtZeroScale(teleportParticle);
            ShowAtZeroScale(teleportParticle01);
            var departure = teleportParticle.Transform;
            departure.Position = new Vector3(me.X, departure.Position.Y, me.Z);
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
        fx.Transform.LocalScale = Vector3.Zero;
        fx.Transform.Detach();
        fx.SetActive(true);
    }

    /// <summary>The end of a flight, run on the umbrella: clears the path and takes a fresh spline, then brings the
    /// character back up.</summary>
    public IEnumerator StopPaint(bool obstacle)
    {
        if (_collider != null) _collider.Enabled = false;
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
        positionsList.Clear();
        if (spline.Exists() && levels != null)
        {
            spline!.Object.SetActive(false);
            spline = levels.TakeFreeSpline();
            if (umbrellaDisplay?._splineFollower != null) umbrellaDisplay._splineFollower.Spline = spline;
            spline?.Object.SetActive(true);
        }
        target = null;
        StartRoutine(GoOnGround(obstacle));
    }

    public IEnumerator GoOnGround(bool obstacle)
    {
        StopRoutine(nameof(ComboTimer));
        StartRoutine(ComboTimer());
        StopRoutine(nameof(GoUnderGround));
        Tweens.CompleteAll();
        Tweens.Scale(Transform, startScale, 1f);
        GameSpeed.Set(Time, 1f);
        var me = Transform.Position;
        if (obstacle)
        {
            if (teleportParticle != null)
            {
                var d = teleportParticle.Transform.Position;
                Transform.Position = new Vector3(d.X, me.Y, d.Z);
            }
            ikClose = false;
            if (umbrella != null)
            {
                var u = umbrella.Transform.Position;
                var at = Transform.Position;
                Tweens.Move(umbrella.Transform, new Vector3(at.X, u.Y, at.Z), 0.8f);
            }
            yield return Wait.Seconds(0.6f);
            yield return Wait.Seconds(0.3f);
        }
        else
        {
            if (umbrella != null)
            {
                var u = umbrella.Transform.Position;
                Transform.Position = new Vector3(u.X, me.Y, u.Z);
            }
            ikClose = false;
            yield return Wait.Seconds(0.3f);
        }

        if (drawObject != null)
        {
            var at = Transform.Position;
            drawObject.Transform.Position = new Vector3(at.X, drawObject.Transform.Position.Y, at.Z);
        }
        yield return Wait.PhysicsStep;

        if (myHand != null) umbrellaDisplay?.StopAction(myHand);
        animator?.SetTrigger("Jump");
        yield return Tweens.MoveY(Transform, 1.5f, 0.4f);
        yield return Tweens.MoveY(Transform, 0f, 0.1f);
        yield return Wait.PhysicsStep;

        if (teleportParticle01 != null) Tweens.Scale(teleportParticle01.Transform, 0f, 0.5f);
        if (teleportParticle != null) Tweens.Scale(teleportParticle.Transform, 0f, 0.5f);
        explosionVfx?.SetActive(true);
        Scene.Sounds.Play(SoundCue.Land);
        yield return Wait.PhysicsStep;

        waitInput = false;
        var cam = Scene.MainCamera;
        if (cam != null) Tweens.ShakePosition(cam.Transform, 0.3f, 0.5f, 4, 90f, false, true);
        yield return Wait.Seconds(0.2f);

        if (_collider != null) _collider.Enabled = true;
        yield return Wait.Seconds(0.3f);

        teleportParticle01?.SetActive(false);
        teleportParticle?.SetActive(false);
    }
}
