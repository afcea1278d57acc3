using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Looks;

/// <summary>
/// The menu's camera sees the hero from behind, so a new face would never be seen: after a Face or Hair press the
/// hero turns round to the camera, holds still for a look, and turns back. Only outside a run: the play button (or
/// anything that starts a run) puts the hero straight back facing the arena.
/// </summary>
public sealed class FaceTurn : Behaviour
{
    /// <summary>Seconds to turn round, to hold facing the camera, and to turn back.</summary>
    public const float TurnSeconds = 0.35f, HoldSeconds = 1.8f;

    /// <summary>The run that puts the hero straight back, handed over by the decorator.</summary>
    internal GameManager? game;
    double startedAt = -1;
    Quaternion rest = Quaternion.Identity;
    float yaw;

    /// <summary>True from the press until the hero faces the arena again.</summary>
    public bool Turning => startedAt >= 0;

    /// <summary>Turns to the camera (again from the start of the hold when already round).</summary>
    public void Show()
    {
        if (InRun || Scene.MainCamera is not { } cam) return;
        if (!Turning)
        {
            rest = Transform.LocalRotation;
            var to = cam.Transform.Position - Transform.Position;
            // The yaw that points the hero's front (+z) at the camera, seen from above.
            yaw = MathF.Atan2(to.X, to.Z);
            startedAt = Time.TimeAsDouble;
        }
        else if (Time.TimeAsDouble - startedAt > TurnSeconds) startedAt = Time.TimeAsDouble - TurnSeconds;
    }

    bool InRun => game is { } g && (g.isGameRunning || g.waitIOPlayer);

    protected override void Update()
    {
        if (!Turning) return;
        float t = (float)(Time.TimeAsDouble - startedAt);
        if (InRun || t >= 2 * TurnSeconds + HoldSeconds)
        {
            Stop();
            return;
        }
        float k = t < TurnSeconds ? t / TurnSeconds : t < TurnSeconds + HoldSeconds ? 1f : 1f - (t - TurnSeconds - HoldSeconds) / TurnSeconds;
        k = k * k * (3f - 2f * k);
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * k);
    }

    /// <summary>Faces the arena again at once.</summary>
    public void Stop()
    {
        if (!Turning) return;
        startedAt = -1;
        Transform.LocalRotation = rest;
    }
}
