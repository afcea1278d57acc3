using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>Writes a level as the level file format has it (no nulls, fields named as read), and reads one back
/// with the loader's strictness but without refusing what the validator would: the editor opens a broken level to
/// mend it. Both go through the generated reader's type information, so the trimmed release does the same.</summary>
public static class EditorJson
{
    static readonly JsonTypeInfo<LevelData> Write = (JsonTypeInfo<LevelData>)new JsonSerializerOptions(Tuning.Json)
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    }.GetTypeInfo(typeof(LevelData));

    static readonly JsonTypeInfo<LevelData> Read = (JsonTypeInfo<LevelData>)new JsonSerializerOptions(Tuning.Json)
    {
        AllowDuplicateProperties = false,
        MaxDepth = 16,
    }.GetTypeInfo(typeof(LevelData));

    public static string ToJson(LevelData level) => JsonSerializer.Serialize(level, Write);

    /// <summary>The level in a file's text; a JSON fault throws <see cref="JsonException"/> naming the path.</summary>
    public static LevelData Parse(string text) =>
        JsonSerializer.Deserialize(text, Read) ?? throw new JsonException("the file holds no level");

    /// <summary>Two levels are the same when they would write the same file.</summary>
    public static bool Same(LevelData a, LevelData b) => ToJson(a) == ToJson(b);
}
