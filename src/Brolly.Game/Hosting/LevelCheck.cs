using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary><c>--validate-levels</c>: checks the level files of a folder and says what is wrong with each, then plays
/// every good one with no input (<see cref="IdleCheck"/>) for what the files alone cannot tell.</summary>
public static class LevelCheck
{
    /// <summary>Prints every problem of the levels in <paramref name="dir"/> (null: the shipped ones) and a summary;
    /// 0 when every file is good.</summary>
    public static int Run(string? dir, TextWriter output)
    {
        var lib = LevelLibrary.Load(dir);
        var where = Path.GetFullPath(lib.Directory);
        if (lib.FolderMissing)
        {
            output.WriteLine($"{where}: the levels folder does not exist; give --validate-levels an existing folder");
            return 1;
        }
        foreach (var p in lib.Problems) output.WriteLine(p.ToString());
        if (lib.FilesChecked == 0)
        {
            output.WriteLine($"no level files in {where}: a levels folder holds tutorial.json and level*.json (see levels/README.md)");
            return 1;
        }
        bool tuningRefused = lib.Problems.Any(p => p.File == Tuning.FileName);
        output.WriteLine($"{lib.FilesChecked} level files checked in {where}: {lib.FilesGood} good, {lib.FilesChecked - lib.FilesGood} refused"
            + (tuningRefused ? $"; {Tuning.FileName} refused (the game would play with the built-in tuning)" : ""));
        int unfair = Idle(lib, output);
        return lib.Problems.Count == 0 && unfair == 0 ? 0 : 1;
    }

    /// <summary>The idle check over every level that loaded; prints its problems and a line saying how it went, and
    /// returns how many levels broke the rule.</summary>
    static int Idle(LevelLibrary lib, TextWriter output)
    {
        var levels = new List<(int index, string file)>();
        if (lib.TutorialLoaded) levels.Add((0, "tutorial.json"));
        // Level index i plays lib.Levels[i % count]: the first file (level00.json) comes last.
        for (int i = 1; i <= lib.LevelFiles.Count; i++) levels.Add((i, lib.LevelFiles[i % lib.LevelFiles.Count]));
        if (levels.Count == 0) return 0;
        var options = new SessionOptions { Library = lib, LevelsDirectory = lib.Directory, Seed = 1 };
        int unfair = 0;
        foreach (var (index, file) in levels)
        {
            var problems = IdleCheck.Run(options, index).Problems(file);
            foreach (var p in problems) output.WriteLine(p.ToString());
            if (problems.Count > 0) unfair++;
        }
        output.WriteLine($"idle check: {levels.Count - unfair} of {levels.Count} levels played with no input for {Fairness.IdleSeconds:0} s after TAP TO PLAY kept the fairness rule"
            + (unfair > 0 ? $", {unfair} broke it" : ""));
        return unfair;
    }
}
