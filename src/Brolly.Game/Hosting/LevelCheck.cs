using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary><c>--validate-levels</c>: checks the level files of a folder and says what is wrong with each.</summary>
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
        return lib.Problems.Count == 0 ? 0 : 1;
    }
}
