namespace Brolly.Engine.Animation;

/// <summary>The size of a humanoid rig: how tall the figure it is laid out for stands, and how far apart its legs and
/// arms hang.</summary>
public sealed record HumanoidProportions
{
    /// <summary>Standing height from the soles to the top of the head; every bone offset scales with it.</summary>
    public float Height { get; init; } = 1.8f;
    /// <summary>How far apart the legs and the arms hang (1 = the default build).</summary>
    public float Width { get; init; } = 1f;
}
