using System.Text.Json.Serialization;

namespace Brolly.Game.Levels;

// The level file format (levels/*.json). Positions are world x and z; the player always starts at the origin
// facing +Z, so a level is laid out in front of it. Every member is documented in levels/README.md.
// Members are { get; set; }, not init: the generated reader (LevelJson) sets only the fields a file holds, where
// with init it would write every field left out as zero or null over the defaults below.

public sealed record Point2
{
    [JsonRequired] public float x { get; set; }
    [JsonRequired] public float z { get; set; }
    public System.Numerics.Vector3 ToVector3(float y = 0) => new(x, y, z);
}

public sealed record LevelData
{
    [JsonRequired] public string name { get; set; } = "";
    [JsonRequired] public ArenaData arena { get; set; } = new();
    [JsonRequired] public List<EnemyData> enemies { get; set; } = new();
    public List<ObstacleData> obstacles { get; set; } = new();
    /// <summary>Extra aim targets besides the character itself.</summary>
    public List<Point2> aimTargets { get; set; } = new();
    [JsonRequired] public GateData gate { get; set; } = new();
    [JsonRequired] public FinishData finish { get; set; } = new();
    /// <summary>Throws a good player needs: at or under it earns three stars. Left out, one throw per enemy.</summary>
    public int? par { get; set; }
    /// <summary>The run of levels this one belongs to (what it is about), for the author's difficulty chart.</summary>
    public string? chapter { get; set; }
    /// <summary>Set on a level that brings in something new: one line shown to the player as its run starts.</summary>
    public string? intro { get; set; }

    /// <summary>The par in force: the file's, or one throw per enemy.</summary>
    [JsonIgnore] public int Par => par ?? Math.Max(1, enemies?.Count ?? 1);
}

public sealed record ArenaData
{
    /// <summary>Ground size along x.</summary>
    public float width { get; set; } = 12f;
    /// <summary>Ground extent behind the start (negative z) and in front of it.</summary>
    public float back { get; set; } = 4f;
    public float length { get; set; } = 30f;
    /// <summary>"rect" or "rounded".</summary>
    public string shape { get; set; } = "rect";
    public float wallHeight { get; set; } = 1.2f;
    /// <summary>Inner walls (unpaintable, block enemies and the walk).</summary>
    public List<BoxData> walls { get; set; } = new();
    public string theme { get; set; } = "meadow";
}

public sealed record BoxData
{
    [JsonRequired] public float x { get; set; }
    [JsonRequired] public float z { get; set; }
    public float width { get; set; } = 1f;
    public float depth { get; set; } = 1f;
    public float height { get; set; } = 1.2f;
    public float rotation { get; set; }
}

public sealed record EnemyData
{
    [JsonRequired] public float x { get; set; }
    [JsonRequired] public float z { get; set; }
    public float detectDistance { get; set; } = 5f;
    /// <summary>Left out, the enemy walks at the tuning's base speed.</summary>
    public float? speed { get; set; }
    /// <summary>Patrol between two points when set (both needed).</summary>
    public Point2? patrolA { get; set; }
    public Point2? patrolB { get; set; }
    public float facing { get; set; } = 180f;
    public string style { get; set; } = "grunt";

    /// <summary>How big the style is beside a grunt's 1.</summary>
    [JsonIgnore] public float Size => SizeOf(style);

    public static float SizeOf(string style) => style switch { "brute" => 1.2f, "runner" => 0.9f, _ => 1f };
    /// <summary>The radius of the body's capsule, and the height of the drawn body, for a size.</summary>
    public static float RadiusOf(float size) => 0.35f * size;
    public static float HeightOf(float size) => 1.8f * size;
}

public sealed record ObstacleData
{
    [JsonRequired] public float x { get; set; }
    [JsonRequired] public float z { get; set; }
    public float width { get; set; } = 1.2f;
    public float depth { get; set; } = 1.2f;
    public float height { get; set; } = 1.2f;
    public bool breakable { get; set; } = true;
    public float rotation { get; set; }
}

public sealed record GateData
{
    [JsonRequired] public float z { get; set; } = 24f;
    public float width { get; set; } = 4f;
    public float height { get; set; } = 2.5f;
    public float gateYPos { get; set; } = 3f;
}

public sealed record FinishData
{
    public float x { get; set; }
    [JsonRequired] public float z { get; set; } = 27f;
    public float width { get; set; } = 4f;
    public float depth { get; set; } = 2f;
}
