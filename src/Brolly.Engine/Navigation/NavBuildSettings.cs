using System.Numerics;
using Brolly.Engine.Physics;

namespace Brolly.Engine.Navigation;

/// <summary>How the walkable area of a level is made from its colliders.</summary>
public sealed record NavBuildSettings
{
    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; init; } = 0.25f;
    /// <summary>Obstacles are grown by this much, so an agent's centre keeps this far from them and from the ground's
    /// edges. Every agent walks the same area, built for this radius.</summary>
    public float AgentRadius { get; init; } = 0.4f;
    /// <summary>Obstacles lying wholly above the ground plus this height do not block.</summary>
    public float AgentHeight { get; init; } = 1.8f;
    /// <summary>Obstacles whose top is at most this far above the ground do not block (a gate sunk into the floor).</summary>
    public float StepHeight { get; init; } = 0.1f;

    /// <summary>Non-trigger colliders with this tag, or on <see cref="GroundLayers"/>, are the floor. The game names
    /// its floor; with neither set, only <see cref="AreaMin"/>'s flat floor is walkable.</summary>
    public string? GroundTag { get; init; }
    public int GroundLayers { get; init; } = LayerMask.Nothing;
    /// <summary>Static (or kinematic) non-trigger colliders on these layers block; by default every one that is not
    /// floor.</summary>
    public int ObstacleLayers { get; init; } = LayerMask.Everything;
    /// <summary>Colliders with this tag block too, whatever their layer; null turns that off.</summary>
    public string? ObstacleTag { get; init; }

    /// <summary>When set, the grid covers this box's x and z range. Without any ground collider the whole box is
    /// flat floor at <c>AreaMin.Y</c>.</summary>
    public Vector3? AreaMin { get; init; }
    public Vector3? AreaMax { get; init; }

    /// <summary>Game seconds between rebuilds while a tracked obstacle keeps moving (a gate sinking); an obstacle
    /// that disappears or appears rebuilds at once.</summary>
    public float RebuildInterval { get; init; } = 0.2f;

    /// <summary>Guard against an enormous floor: the cell size grows until the grid holds at most this many cells.</summary>
    public int MaxCells { get; init; } = 2_000_000;
}
