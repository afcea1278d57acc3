using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Brolly.Engine.Services;

namespace Brolly.Game.Levels;

/// <summary>Reads one level file; a bad file is refused whole and its problems reported.</summary>
public static class LevelLoader
{
    public static LevelData? TryLoad(string path, List<LevelProblem> problems)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            // Only a regular file, and never more of it than the cap: a device or a pipe behind the name is refused.
            text = DataFile.ReadText(path, MaxFileBytes);
        }
        catch (DataFileException ex)
        {
            problems.Add(new LevelProblem(name, "$", ex.Reason));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new LevelProblem(name, "$", $"cannot be read: {ex.Message}"));
            return null;
        }
        return TryParse(name, text, problems);
    }

    /// <summary>Largest level file read; anything bigger is refused before parsing.</summary>
    public const int MaxFileBytes = 256 * 1024;

    static readonly JsonSerializerOptions Strict = new(Tuning.Json)
    {
        AllowDuplicateProperties = false,
        MaxDepth = 16,
    };

    public static LevelData? TryParse(string name, string text, List<LevelProblem> problems)
    {
        if (text.Length > MaxFileBytes) { problems.Add(new LevelProblem(name, "$", $"is larger than {DataFile.Size(MaxFileBytes)}")); return null; }
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, (JsonTypeInfo<LevelData>)Strict.GetTypeInfo(typeof(LevelData)));
        }
        catch (JsonException ex)
        {
            problems.Add(new LevelProblem(name, string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path, Explain(ex)));
            return null;
        }
        if (data == null) { problems.Add(new LevelProblem(name, "$", "the file holds no level")); return null; }
        var found = LevelValidator.Validate(name, data);
        if (found.Count > 0) { problems.AddRange(found); return null; }
        return data;
    }

    // The serializer's messages name .NET types; say it in the level's own terms where we can.
    internal static string Explain(JsonException ex)
    {
        var m = ex.Message;
        if (m.Contains("could not be mapped", StringComparison.Ordinal)) return "unknown field: " + m;
        if (m.Contains("missing required properties", StringComparison.Ordinal)) return "missing required field: " + m;
        if (m.Contains("could not be converted", StringComparison.Ordinal)) return "wrong type: " + m;
        if (m.Contains("Duplicate", StringComparison.Ordinal)) return "duplicate field";
        if (m.Contains("maximum configured depth", StringComparison.Ordinal)) return "nested too deeply";
        return m;
    }
}
