using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary>What a levels folder can hold besides good files: nothing at all, no folder, a folder named like a level,
/// links into and out of it. Each is reported by name and reason, never skipped without a word.</summary>
public class LevelFolderTests
{
    const string Level = """
        { "name": "T", "arena": { "width": 10, "back": 4, "length": 26 },
          "enemies": [ { "x": 0, "z": 9 } ], "gate": { "z": 18 }, "finish": { "z": 22 } }
        """;

    static ScratchDir Folder(params string[] levels)
    {
        var dir = new ScratchDir("brolly-levels");
        File.WriteAllText(dir.Sub("tutorial.json"), Level);
        foreach (var name in levels) File.WriteAllText(dir.Sub(name), Level);
        return dir;
    }

    [Fact]
    public void AMissingFolderIsOneProblemAboutTheFolder()
    {
        using var scratch = new ScratchDir("brolly-levels");
        var lib = LevelLibrary.Load(scratch.Sub("not-there"));
        Assert.True(lib.FolderMissing);
        var p = Assert.Single(lib.Problems);
        Assert.Equal(scratch.Sub("not-there"), p.File);
        Assert.Equal("the levels folder does not exist", p.Message);
        Assert.Equal(0, lib.FilesChecked);
    }

    [Fact]
    public void AnEmptyFolderChecksNoFilesAndSaysTheTutorialIsMissing()
    {
        using var dir = new ScratchDir("brolly-levels");
        var lib = LevelLibrary.Load(dir.Path);
        Assert.False(lib.FolderMissing);
        Assert.Equal(0, lib.FilesChecked);
        Assert.Equal(0, lib.FilesGood);
        var p = Assert.Single(lib.Problems);
        Assert.Equal("tutorial.json: $: is missing: a levels folder needs one (the first level a new player meets)", p.ToString());
    }

    [Fact]
    public void AFolderNamedLikeALevelFileIsReported()
    {
        using var dir = Folder("level00.json");
        Directory.CreateDirectory(dir.Sub("level01.json"));
        var lib = LevelLibrary.Load(dir.Path);
        Assert.Equal("level01.json: $: is a folder, not a regular file", Assert.Single(lib.Problems).ToString());
        Assert.Equal(3, lib.FilesChecked);
        Assert.Equal(2, lib.FilesGood);
        Assert.Equal(["level00.json"], lib.LevelFiles);
    }

    /// <summary>A link to a level elsewhere is refused (the folder is what is checked and shipped); a link within the
    /// folder is an ordinary level.</summary>
    [Fact]
    public void ALinkLeadingOutOfTheFolderIsRefusedAndOneWithinItIsRead()
    {
        using var outside = new ScratchDir("brolly-elsewhere");
        File.WriteAllText(outside.Sub("secret.json"), Level);
        using var dir = Folder("level00.json");
        File.CreateSymbolicLink(dir.Sub("level01.json"), outside.Sub("secret.json"));
        File.CreateSymbolicLink(dir.Sub("level02.json"), "level00.json");
        File.CreateSymbolicLink(dir.Sub("level03.json"), "../" + Path.GetFileName(outside.Path) + "/secret.json");
        var lib = LevelLibrary.Load(dir.Path);
        Assert.Equal(["level00.json", "level02.json"], lib.LevelFiles);
        Assert.Equal(2, lib.Problems.Count);
        Assert.All(lib.Problems, p => Assert.Contains("outside the levels folder; copy the file into the folder instead", p.Message, StringComparison.Ordinal));
        Assert.Equal(["level01.json", "level03.json"], lib.Problems.Select(p => p.File));
    }
}
