using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brolly.Game;

/// <summary>The game's tuning values, read from levels/tuning.json (missing values keep these defaults).</summary>
public sealed record Tuning
{
    public float slowMotionValue { get; init; } = 0.2f;
    public float paintDecreaseValue { get; init; } = 0.004f;
    public float paintIncreaseValue { get; init; } = 0.02f;
    public float enemySpeedExponent { get; init; } = 0.1f;
    public float umbrellaSpeed { get; init; } = 12f;
    public float umbrellaTurnSpeed { get; init; } = 25f;
    public float enemyBaseSpeed { get; init; } = 3f;
    public float enemyExplosionForce { get; init; } = 6f;
    public float obstacleExplosionForce { get; init; } = 5f;
    public float cameraTransitionDelay { get; init; } = 1f;
    public float landingBlastRadius { get; init; } = 2.2f;

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static Tuning Load(string path)
    {
        if (!File.Exists(path)) return new Tuning();
        return JsonSerializer.Deserialize<Tuning>(File.ReadAllText(path), Json) ?? new Tuning();
    }
}
