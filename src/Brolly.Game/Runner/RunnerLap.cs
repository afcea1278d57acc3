using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Engine.UI;

namespace Brolly.Game.Runner;

/// <summary>Starts the track again when the runner has been put back at the origin or reaches the track's end.</summary>
public sealed class RunnerLap : Behaviour
{
    SplineFollower? follower;
    internal Text? lapText;
    internal int laps { get; private set; } = 1;

    protected override void Awake() => follower = GetComponent<SplineFollower>();

    protected override void Update()
    {
        if (follower == null) return;
        bool wrapped = Transform.Position == Vector3.Zero && follower.Progress > 0.5;
        if (!wrapped && follower.Progress < 1.0) return;
        follower.Progress = 0;
        laps++;
        if (lapText != null) lapText.Value = "Lap " + laps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
