using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brolly.Game;

/// <summary>Writes a level as the level file format has it (no nulls, fields named as read), and reads one back
/// with the loader's strictness but without refusing what the validator would: the editor opens a broken level to
/// mend it.</summary>
public static class EditorJson
{
    static readonly JsonSerializerOptions Write = new(Tuning.Json)
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    static readonly JsonSerializerOptions Read = new(Tuning.Json) { AllowDuplicateProperties = false, MaxDepth = 16 };

    public static string ToJson(LevelData level) => JsonSerializer.Serialize(level, Write);

    public static JsonElement ToElement(LevelData level) => JsonSerializer.SerializeToElement(level, Write);

    /// <summary>The level in a file's text; a JSON fault throws <see cref="JsonException"/> naming the path.</summary>
    public static LevelData Parse(string text) =>
        JsonSerializer.Deserialize<LevelData>(text, Read) ?? throw new JsonException("the file holds no level");

    public static LevelData Parse(JsonElement element) =>
        element.Deserialize<LevelData>(Read) ?? throw new JsonException("the file holds no level");

    /// <summary>Two levels are the same when they would write the same file.</summary>
    public static bool Same(LevelData a, LevelData b) => ToJson(a) == ToJson(b);
}
