using System.Text.Json.Serialization;

namespace Brolly.Game;

// The level file format (levels/*.json). Positions are world x and z; the player always starts at the origin
// facing +Z, so a level is laid out in front of it. Every member is documented in levels/README.md.

public sealed record Point2
{
    [JsonRequired] public float x { get; init; }
    [JsonRequired] public float z { get; init; }
    public System.Numerics.Vector3 ToVector3(float y = 0) => new(x, y, z);
}

public sealed record LevelData
{
    [JsonRequired] public string name { get; init; } = "";
    [JsonRequired] public ArenaData arena { get; init; } = new();
    [JsonRequired] public List<EnemyData> enemies { get; init; } = new();
    public List<ObstacleData> obstacles { get; init; } = new();
    /// <summary>Extra aim targets besides the character itself.</summary>
    public List<Point2> aimTargets { get; init; } = new();
    [JsonRequired] public GateData gate { get; init; } = new();
    [JsonRequired] public FinishData finish { get; init; } = new();
    /// <summary>Throws a good player needs: at or under it earns three stars. Left out, one throw per enemy.</summary>
    public int? par { get; init; }
    /// <summary>The run of levels this one belongs to (what it is about), for the author's difficulty chart.</summary>
    public string? chapter { get; init; }
    /// <summary>Set on a level that brings in something new: one line said to the player before the first throw.</summary>
    public string? intro { get; init; }

    /// <summary>The par in force: the file's, or one throw per enemy.</summary>
    public int Par => par ?? Math.Max(1, enemies?.Count ?? 1);
}

public sealed record ArenaData
{
    /// <summary>Ground size along x.</summary>
    public float width { get; init; } = 12f;
    /// <summary>Ground extent behind the start (negative z) and in front of it.</summary>
    public float back { get; init; } = 4f;
    public float length { get; init; } = 30f;
    /// <summary>"rect" or "rounded".</summary>
    public string shape { get; init; } = "rect";
    public float wallHeight { get; init; } = 1.2f;
    /// <summary>Inner walls (unpaintable, block enemies and the walk).</summary>
    public List<BoxData> walls { get; init; } = new();
    public string theme { get; init; } = "meadow";
}

public sealed record BoxData
{
    [JsonRequired] public float x { get; init; }
    [JsonRequired] public float z { get; init; }
    public float width { get; init; } = 1f;
    public float depth { get; init; } = 1f;
    public float height { get; init; } = 1.2f;
    public float rotation { get; init; }
}

public sealed record EnemyData
{
    [JsonRequired] public float x { get; init; }
    [JsonRequired] public float z { get; init; }
    public float detectDistance { get; init; } = 5f;
    /// <summary>Left out, the enemy walks at the tuning's base speed.</summary>
    public float? speed { get; init; }
    /// <summary>Patrol between two points when set (both needed).</summary>
    public Point2? patrolA { get; init; }
    public Point2? patrolB { get; init; }
    public float facing { get; init; } = 180f;
    public string style { get; init; } = "grunt";
}

public sealed record ObstacleData
{
    [JsonRequired] public float x { get; init; }
    [JsonRequired] public float z { get; init; }
    public float width { get; init; } = 1.2f;
    public float depth { get; init; } = 1.2f;
    public float height { get; init; } = 1.2f;
    public bool breakable { get; init; } = true;
    public float rotation { get; init; }
}

public sealed record GateData
{
    [JsonRequired] public float z { get; init; } = 24f;
    public float width { get; init; } = 4f;
    public float height { get; init; } = 2.5f;
    public float gateYPos { get; init; } = 3f;
}

public sealed record FinishData
{
    public float x { get; init; }
    [JsonRequired] public float z { get; init; } = 27f;
    public float width { get; init; } = 4f;
    public float depth { get; init; } = 2f;
}
