using System.Numerics;
using Brolly.Engine.Animation;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Engine.UI;
using Brolly.Game.Sound;

namespace Brolly.Game.Runner;

/// <summary>
/// The obstacles on the runner's track and what meets them: in the obstacle's lane the runner gets past with the
/// right action (jump a hurdle, slide under a beam, attack a crate); without it the runner bumps into it, stumbles
/// (slows down for a moment) and the obstacle falls. A new lap stands every obstacle up again.
/// </summary>
public sealed class RunnerCourse : Behaviour
{
    /// <summary>Lane width: three lanes across the ±5 steering.</summary>
    public const float LaneWidth = 10f / 3f;
    /// <summary>How near along the track and across it the runner meets an obstacle.</summary>
    public const float Reach = 0.6f, SideReach = 1.3f;
    public const float StumbleSeconds = 0.6f, StumbleSpeed = 3f;

    internal readonly List<RunnerObstacle> obstacles = new();
    internal Text? scoreText;
    SplineFollower? follower;
    Animator? animator;
    RunnerLap? lap;
    int seenLap = 1;
    float runSpeed;
    double stumbleUntil = -1;

    public int Cleared { get; private set; }
    public int Bumps { get; private set; }

    public static float LaneX(int lane) => lane * LaneWidth;

    protected override void Start()
    {
        follower = GetComponent<SplineFollower>();
        animator = GetComponent<Animator>();
        lap = GetComponent<RunnerLap>();
        runSpeed = follower?.Speed ?? 0f;
        Show();
    }

    protected override void Update()
    {
        if (follower?.Spline is not { } spline) return;
        if (lap != null && lap.laps != seenLap)
        {
            seenLap = lap.laps;
            for (int i = 0; i < obstacles.Count; i++) StandUp(obstacles[i]);
        }
        if (stumbleUntil >= 0 && Time.TimeAsDouble >= stumbleUntil)
        {
            stumbleUntil = -1;
            follower.Speed = runSpeed;
        }
        float along = (float)spline.PercentToDistance(follower.Progress);
        float side = follower.Offset.X;
        string state = animator?.CurrentStateName ?? "";
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.Passed || MathF.Abs(along - o.Distance) > Reach || MathF.Abs(side - LaneX(o.Lane)) > SideReach) continue;
            o.Passed = true;
            if (state == o.Action)
            {
                Cleared++;
                // A crate breaks; a hurdle or a beam stays standing behind the runner.
                if (o.What == RunnerObstacle.Kind.Crate)
                {
                    o.Body.SetActive(false);
                    Scene.Sounds.Play(SoundCue.Break);
                }
            }
            else Bump(o);
            Show();
        }
    }

    void Bump(RunnerObstacle o)
    {
        Bumps++;
        // Knocked flat where it stood.
        o.Body.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        o.Body.Transform.Position += new Vector3(0, -0.3f, 0);
        if (follower != null) follower.Speed = StumbleSpeed;
        stumbleUntil = Time.TimeAsDouble + StumbleSeconds;
        Scene.Sounds.Play(SoundCue.Hit);
    }

    void StandUp(RunnerObstacle o)
    {
        o.Passed = false;
        o.Body.SetActive(true);
        RunnerScene.PlaceObstacle(o, follower!.Spline!);
    }

    void Show()
    {
        if (scoreText != null) scoreText.Value = "Cleared " + Cleared.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "   Bumps " + Bumps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
