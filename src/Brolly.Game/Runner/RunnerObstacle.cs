using Brolly.Engine.Scenes;

namespace Brolly.Game.Runner;

/// <summary>One obstacle of the runner's course, in one lane at a distance along the track. Each kind gives way to
/// one of the runner's actions: a hurdle to a jump, a beam to a slide, a crate to an attack; or steer round it.</summary>
public sealed class RunnerObstacle
{
    public enum Kind { Hurdle, Beam, Crate }

    public RunnerObstacle(Kind kind, float distance, int lane, SceneObject body)
    {
        What = kind;
        Distance = distance;
        Lane = lane;
        Body = body;
    }

    public Kind What { get; }
    /// <summary>Distance along the track's centre line.</summary>
    public float Distance { get; }
    /// <summary>-1 left, 0 middle, 1 right.</summary>
    public int Lane { get; }
    public SceneObject Body { get; }
    /// <summary>Passed this lap (cleared or bumped); it stands again at the next lap.</summary>
    public bool Passed { get; internal set; }

    /// <summary>The runner state that gets past this kind.</summary>
    public string Action => What switch { Kind.Hurdle => "Jump", Kind.Beam => "Slide", _ => "Attack" };
}
