using System.Text.Json;

namespace Brolly.Game;

/// <summary>The shipped levels: levels/tutorial.json and levels/level*.json in name order, and levels/tuning.json.</summary>
public sealed class LevelLibrary
{
    public LevelData Tutorial { get; private set; } = new();
    public List<LevelData> Levels { get; } = new();
    public List<string> LevelFiles { get; } = new();
    public Tuning Tuning { get; private set; } = new();
    public List<LevelProblem> Problems { get; } = new();
    public string Directory { get; private set; } = "";

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "levels");

    public static LevelLibrary Load(string? directory = null)
    {
        var lib = new LevelLibrary { Directory = directory ?? DefaultDirectory };
        lib.LoadAll();
        return lib;
    }

    /// <summary>This library's tutorial and tuning with one level in place of its own: the editor plays and proves
    /// the level being made as level index 1.</summary>
    public LevelLibrary With(LevelData level, string file)
    {
        var lib = new LevelLibrary { Directory = Directory, Tutorial = Tutorial, Tuning = Tuning };
        lib.Levels.Add(level);
        lib.LevelFiles.Add(file);
        return lib;
    }

    void LoadAll()
    {
        // A folder of the player's own levels (the editor's) holds level files only: the tutorial and tuning are
        // the shipped ones.
        string basis = Directory;
        if (!File.Exists(Path.Combine(Directory, "tuning.json")) && !File.Exists(Path.Combine(Directory, "tutorial.json"))
            && System.IO.Directory.Exists(Directory) && System.IO.Directory.Exists(DefaultDirectory))
            basis = DefaultDirectory;
        var tuningPath = Path.Combine(basis, "tuning.json");
        try { Tuning = Tuning.Load(tuningPath); }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Problems.Add(new LevelProblem("tuning.json", "$", ex.Message));
        }
        var tutorialPath = Path.Combine(basis, "tutorial.json");
        if (LevelLoader.TryLoad(tutorialPath, Problems) is { } t) Tutorial = t;
        if (!System.IO.Directory.Exists(Directory)) { Problems.Add(new LevelProblem(Directory, "$", "the levels folder does not exist")); return; }
        foreach (var file in System.IO.Directory.GetFiles(Directory, "level*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            var level = LevelLoader.TryLoad(file, Problems);
            if (level != null) { Levels.Add(level); LevelFiles.Add(Path.GetFileName(file)); }
        }
        if (Levels.Count == 0) Levels.Add(Tutorial);
    }
}
