using Brolly.Game.Levels;

namespace Brolly.Game.Hosting;

/// <summary>The level files a command line plays: the shipped ones (read ahead, beside the start, when a window will
/// play them) or another folder's, whose refused files are said on the way.</summary>
public static class GameLevels
{
    static Task<LevelLibrary>? shippedAhead;

    /// <summary>Starts reading the shipped levels now, on a spare core; the next load of them takes the result once.
    /// <paramref name="read"/> is told when they are read.</summary>
    public static void ReadShippedAhead(Action? read = null) => shippedAhead = Task.Run(() =>
    {
        var lib = LevelLibrary.Load();
        read?.Invoke();
        return lib;
    });

    /// <summary>The levels of <paramref name="dir"/> (null: the shipped ones); a missing folder is an error, each refused
    /// file a warning on <paramref name="warnings"/> (none when it is null).</summary>
    internal static LevelLibrary Load(string? dir, TextWriter? warnings)
    {
        // the shipped levels read ahead are taken once: a later window (back from the editor) reads them again
        var ahead = dir == null ? Interlocked.Exchange(ref shippedAhead, null) : null;
        var lib = ahead != null ? ahead.GetAwaiter().GetResult() : LevelLibrary.Load(dir);
        if (lib.FolderMissing) throw Missing(lib.Directory);
        if (lib.FilesGood == 0) throw NoLevels(lib);
        if (warnings != null)
            foreach (var p in lib.Problems) warnings.WriteLine($"warning: level file refused: {p} (fix the file; the other levels still play)");
        return lib;
    }

    /// <summary><paramref name="session"/> with its levels read: the shipped ones or its folder's, each refused file
    /// said on <paramref name="warnings"/>; a missing folder is an error.</summary>
    public static SessionOptions Prepare(SessionOptions session, TextWriter warnings) =>
        session.Library != null ? session : session with { Library = Load(session.LevelsDirectory, warnings) };

    /// <summary>The error a missing levels folder is.</summary>
    public static StartFailure Missing(string dir) =>
        new($"the levels folder {Path.GetFullPath(dir)} does not exist; give --levels an existing folder");

    /// <summary>A levels folder with not one level that loads: there is nothing to play, and an empty arena would only
    /// look like a game that does nothing.</summary>
    static StartFailure NoLevels(LevelLibrary lib)
    {
        const int Shown = 3;
        var why = lib.Problems.Take(Shown).Select(p => p.ToString()).ToList();
        if (lib.Problems.Count > Shown) why.Add($"and {lib.Problems.Count - Shown} more");
        return new StartFailure($"no level could be loaded from {Path.GetFullPath(lib.Directory)}: "
            + (lib.FilesChecked == 0 ? "it holds no tutorial.json and no level*.json" : $"{lib.FilesChecked} level file(s), none good")
            + (why.Count > 0 ? " (" + string.Join("; ", why) + ")" : "")
            + "; reinstall the game or give --levels a folder of good level files (--validate-levels DIR says what is wrong)");
    }
}
