using Brolly.Engine.Services;

namespace Brolly.Game.Levels;

/// <summary>The shipped levels: levels/tutorial.json and levels/level*.json in name order, and levels/tuning.json.
/// A missing folder is one problem, not a list of missing files; an entry named like a level that is a folder, or a
/// link leading out of the levels folder, is refused by name.</summary>
public sealed class LevelLibrary
{
    public LevelData Tutorial { get; private set; } = new();
    public List<LevelData> Levels { get; } = new();
    public List<string> LevelFiles { get; } = new();
    public Tuning Tuning { get; private set; } = new();
    public List<LevelProblem> Problems { get; } = new();
    public string Directory { get; private set; } = "";
    /// <summary>Whether the levels folder itself is missing (then nothing else was looked at).</summary>
    public bool FolderMissing { get; private set; }
    /// <summary>The level files looked at: tutorial.json (when present) and every level*.json entry.</summary>
    public int FilesChecked { get; private set; }
    /// <summary>The level files that loaded (the tutorial and each accepted level*.json).</summary>
    public int FilesGood => (TutorialLoaded ? 1 : 0) + LevelFiles.Count;
    public bool TutorialLoaded { get; private set; }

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
        var lib = new LevelLibrary { Directory = Directory, Tutorial = Tutorial, Tuning = Tuning, TutorialLoaded = TutorialLoaded };
        lib.Levels.Add(level);
        lib.LevelFiles.Add(file);
        return lib;
    }

    void LoadAll()
    {
        if (!System.IO.Directory.Exists(Directory))
        {
            FolderMissing = true;
            Problems.Add(new LevelProblem(Directory, "$", File.Exists(Directory) ? "is a file, not a levels folder" : "the levels folder does not exist"));
            Levels.Add(Tutorial);
            return;
        }
        var tuningPath = Path.Combine(Directory, Tuning.FileName);
        if (Inside(tuningPath)) Tuning = Tuning.Load(tuningPath, Problems);
        var tutorialPath = Path.Combine(Directory, "tutorial.json");
        if (!File.Exists(tutorialPath) && !System.IO.Directory.Exists(tutorialPath) && new FileInfo(tutorialPath).LinkTarget == null)
            Problems.Add(new LevelProblem("tutorial.json", "$", "is missing: a levels folder needs one (the first level a new player meets)"));
        else
        {
            FilesChecked++;
            if (Inside(tutorialPath) && LevelLoader.TryLoad(tutorialPath, Problems) is { } t) { Tutorial = t; TutorialLoaded = true; }
        }
        // Folders too: a folder named like a level file is reported, not skipped without a word.
        foreach (var entry in System.IO.Directory.GetFileSystemEntries(Directory, "level*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            FilesChecked++;
            if (!Inside(entry)) continue;
            var level = LevelLoader.TryLoad(entry, Problems);
            if (level != null) { Levels.Add(level); LevelFiles.Add(Path.GetFileName(entry)); }
        }
        if (Levels.Count == 0) Levels.Add(Tutorial);
    }

    /// <summary>False (with a problem) for a link that leads out of the levels folder: the folder is what is checked
    /// and shipped, so a level is read from nowhere else.</summary>
    bool Inside(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget == null) return true;
        FileSystemInfo? target;
        try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
        catch (IOException ex)
        {
            Problems.Add(new LevelProblem(Path.GetFileName(path), "$", $"is a link that cannot be followed: {ex.Message}"));
            return false;
        }
        var root = Path.TrimEndingDirectorySeparator(RealFolder(Directory)) + Path.DirectorySeparatorChar;
        var full = target?.FullName ?? "";
        if (target is not { Exists: true } || DataFile.KindOf(full) != null) return true; // the loader says what it is instead
        var real = Path.Combine(RealFolder(Path.GetDirectoryName(full) ?? ""), Path.GetFileName(full));
        if (real.StartsWith(root, StringComparison.Ordinal)) return true;
        Problems.Add(new LevelProblem(Path.GetFileName(path), "$", $"is a link to {full}, outside the levels folder; copy the file into the folder instead"));
        return false;
    }

    /// <summary>A folder's path with every link along it resolved.</summary>
    static string RealFolder(string dir)
    {
        var full = Path.GetFullPath(dir);
        var parent = Path.GetDirectoryName(full);
        var resolved = parent == null ? full : Path.Combine(RealFolder(parent), Path.GetFileName(full));
        var info = new DirectoryInfo(resolved);
        if (info.LinkTarget == null) return resolved;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName is { } t ? RealFolder(t) : resolved;
    }
}
