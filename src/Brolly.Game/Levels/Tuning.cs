using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brolly.Game;

/// <summary>The game's tuning values, read from levels/tuning.json (missing values keep these defaults: the
/// members are settable, not init, for the generated reader's sake, as in <see cref="LevelData"/>).</summary>
public sealed record Tuning
{
    public float slowMotionValue { get; set; } = 0.2f;
    public float paintDecreaseValue { get; set; } = 0.004f;
    public float paintIncreaseValue { get; set; } = 0.02f;
    public float enemySpeedExponent { get; set; } = 0.1f;
    public float umbrellaSpeed { get; set; } = 12f;
    public float umbrellaTurnSpeed { get; set; } = 25f;
    public float enemyBaseSpeed { get; set; } = 3f;
    public float enemyExplosionForce { get; set; } = 6f;
    public float obstacleExplosionForce { get; set; } = 5f;
    public float cameraTransitionDelay { get; set; } = 1f;
    public float landingBlastRadius { get; set; } = 2.2f;

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = LevelJson.Default,
    };

    public static Tuning Load(string path)
    {
        if (!File.Exists(path)) return new Tuning();
        return JsonSerializer.Deserialize(File.ReadAllText(path), (JsonTypeInfo<Tuning>)Json.GetTypeInfo(typeof(Tuning))) ?? new Tuning();
    }
}
