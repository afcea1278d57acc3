using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Brolly.Engine.Services;

namespace Brolly.Game.Levels;

/// <summary>The game's tuning values, read from levels/tuning.json (missing values keep these defaults: the
/// members are settable, not init, for the generated reader's sake, as in <see cref="LevelData"/>). Every value
/// has a range (<see cref="Ranges"/>, documented in levels/README.md) outside which some level could not be won.</summary>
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

    public const string FileName = "tuning.json";
    /// <summary>Largest tuning file read.</summary>
    public const int MaxFileBytes = 16 * 1024;

    /// <summary>Each field with its smallest and largest accepted value.</summary>
    public static readonly IReadOnlyList<(string field, float min, float max, Func<Tuning, float> get)> Ranges =
    [
        (nameof(slowMotionValue), 0.05f, 0.5f, t => t.slowMotionValue),
        (nameof(paintDecreaseValue), 0.001f, 0.02f, t => t.paintDecreaseValue),
        (nameof(paintIncreaseValue), 0.008f, 0.5f, t => t.paintIncreaseValue),
        (nameof(enemySpeedExponent), 0f, 0.5f, t => t.enemySpeedExponent),
        (nameof(umbrellaSpeed), 4f, 40f, t => t.umbrellaSpeed),
        (nameof(umbrellaTurnSpeed), 5f, 100f, t => t.umbrellaTurnSpeed),
        (nameof(enemyBaseSpeed), 0.5f, 8f, t => t.enemyBaseSpeed),
        (nameof(enemyExplosionForce), 0f, 30f, t => t.enemyExplosionForce),
        (nameof(obstacleExplosionForce), 0f, 30f, t => t.obstacleExplosionForce),
        (nameof(cameraTransitionDelay), 0f, 5f, t => t.cameraTransitionDelay),
        (nameof(landingBlastRadius), 1.5f, 6f, t => t.landingBlastRadius),
    ];

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = LevelJson.Default,
    };

    static readonly JsonSerializerOptions Strict = new(Json) { AllowDuplicateProperties = false, MaxDepth = 4 };

    /// <summary>Reads tuning.json strictly: a file that is missing gives the defaults; one that is not a regular file,
    /// too big, not JSON, has an unknown, duplicate or mistyped field, or a value out of range, gives the defaults and
    /// its problems (file, field, reason).</summary>
    public static Tuning Load(string path, List<LevelProblem> problems)
    {
        var name = Path.GetFileName(path);
        if (!File.Exists(path) && !Directory.Exists(path)) return new Tuning();
        string text;
        try { text = DataFile.ReadText(path, MaxFileBytes); }
        catch (DataFileException ex) { problems.Add(new LevelProblem(name, "$", ex.Reason)); return new Tuning(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new LevelProblem(name, "$", $"cannot be read: {ex.Message}"));
            return new Tuning();
        }
        var found = Parse(name, text, out var tuning);
        problems.AddRange(found);
        return found.Count == 0 ? tuning : new Tuning();
    }

    /// <summary>Parses and checks tuning text; the problems found (none for a good file).</summary>
    public static List<LevelProblem> Parse(string name, string text, out Tuning tuning)
    {
        var p = new List<LevelProblem>();
        tuning = new Tuning();
        Tuning? read;
        try { read = JsonSerializer.Deserialize(text, (JsonTypeInfo<Tuning>)Strict.GetTypeInfo(typeof(Tuning))); }
        catch (JsonException ex)
        {
            p.Add(new LevelProblem(name, string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path, LevelLoader.Explain(ex)));
            return p;
        }
        if (read == null) { p.Add(new LevelProblem(name, "$", "the file holds no tuning values (null)")); return p; }
        foreach (var (field, min, max, get) in Ranges)
        {
            float v = get(read);
            if (!float.IsFinite(v)) p.Add(new LevelProblem(name, field, "must be a finite number"));
            else if (v < min || v > max) p.Add(new LevelProblem(name, field, $"is {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}, must be between {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} and {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
        }
        if (p.Count == 0) tuning = read;
        return p;
    }
}
