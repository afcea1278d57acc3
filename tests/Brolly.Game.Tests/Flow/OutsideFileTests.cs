using Brolly.Engine.Input;
using Brolly.Engine.Services;
using Brolly.Game.Levels;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

/// <summary>Every file the game reads from outside (a level, tuning.json, settings.txt, a recording) put in place as
/// something that is not a plain file of sane size: a link to a device that never ends, a FIFO that would block, a
/// folder, a file over the cap. Each is refused at once with what it is, the game's data untouched.</summary>
public class OutsideFileTests
{
    /// <summary>Puts the hostile thing at <paramref name="path"/>; <paramref name="cap"/> is the reader's size cap
    /// and <paramref name="head"/> what a good file would start with.</summary>
    static void Stage(string how, string path, int cap, string head)
    {
        switch (how)
        {
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "a FIFO": Assert.Equal(0, Machine.Run("mkfifo", path).code); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a file one byte over the cap":
                File.WriteAllText(path, head + new string('\n', cap + 1 - head.Length));
                break;
            default: throw new ArgumentException(how);
        }
    }

    static string Expected(string how) => how switch
    {
        "a link to /dev/zero" or "a link to /dev/urandom" => "is a character device, not a regular file",
        "a FIFO" => "is a FIFO (named pipe), not a regular file",
        "a folder" => "is a folder, not a regular file",
        _ => "is larger than",
    };

    [Theory]
    [NeedsData(Machine.CharDevice + "/dev/zero", "a link to /dev/zero")]
    [NeedsData(Machine.CharDevice + "/dev/urandom", "a link to /dev/urandom")]
    [NeedsData(Machine.Fifo, "a FIFO")]
    [NeedsData("", "a folder")]
    [NeedsData("", "a file one byte over the cap")]
    public void ALevelFileThatIsNoPlainFileIsRefused(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        File.Copy(Path.Combine(LevelLibrary.DefaultDirectory, "tutorial.json"), dir.Sub("tutorial.json"));
        Stage(how, dir.Sub("level01.json"), LevelLoader.MaxFileBytes, "{");
        var lib = LevelLibrary.Load(dir.Path);
        var p = Assert.Single(lib.Problems);
        Assert.Equal("level01.json", p.File);
        Assert.StartsWith(Expected(how), p.Message, StringComparison.Ordinal);
        Assert.Empty(lib.LevelFiles);
    }

    [Theory]
    [NeedsData(Machine.CharDevice + "/dev/zero", "a link to /dev/zero")]
    [NeedsData(Machine.Fifo, "a FIFO")]
    [NeedsData("", "a folder")]
    [NeedsData("", "a file one byte over the cap")]
    public void ATuningFileThatIsNoPlainFileIsRefused(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        File.Copy(Path.Combine(LevelLibrary.DefaultDirectory, "tutorial.json"), dir.Sub("tutorial.json"));
        Stage(how, dir.Sub(Tuning.FileName), Tuning.MaxFileBytes, "{");
        var lib = LevelLibrary.Load(dir.Path);
        var p = Assert.Single(lib.Problems);
        Assert.Equal($"{Tuning.FileName}: $: {Expected(how)}", p.ToString()[..($"{Tuning.FileName}: $: ".Length + Expected(how).Length)]);
        Assert.Equal(new Tuning(), lib.Tuning);
    }

    [Theory]
    [NeedsData(Machine.CharDevice + "/dev/zero", "a link to /dev/zero")]
    [NeedsData(Machine.CharDevice + "/dev/urandom", "a link to /dev/urandom")]
    [NeedsData(Machine.Fifo, "a FIFO")]
    [NeedsData("", "a file one byte over the cap")]
    public void ASettingsFileThatIsNoPlainFileIsReportedAndReplacedAtTheNextSave(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        var path = dir.Sub(Settings.FileName);
        Stage(how, path, Settings.MaxFileBytes, "# brolly settings v1\nCoin=5\n");
        var log = new Log();
        var settings = new Settings(dir.Path, log);
        Assert.Equal(0, settings.GetInt("Coin"));
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains(Expected(how), StringComparison.Ordinal));
        settings.SetInt("Coin", 7);
        Assert.True(settings.Flush());
        Assert.Null(DataFile.KindOf(path)); // a regular file now
        Assert.Equal("# brolly settings v1\nCoin=7\n", File.ReadAllText(path));
        if (how == "a file one byte over the cap")
            Assert.Equal(Settings.MaxFileBytes + 1, new FileInfo(Assert.Single(Directory.GetFiles(dir.Path, Settings.FileName + ".damaged-*"))).Length);
    }

    [Theory]
    [NeedsData(Machine.CharDevice + "/dev/zero", "a link to /dev/zero")]
    [NeedsData(Machine.Fifo, "a FIFO")]
    [NeedsData("", "a folder")]
    [NeedsData("", "a file one byte over the cap")]
    public void ARecordingThatIsNoPlainFileIsRefused(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        var path = dir.Sub("session.rec");
        Stage(how, path, InputRecording.MaxFileBytes, InputRecording.Header + "\n# outcome=completed\n");
        var ex = Assert.ThrowsAny<IOException>(() => InputRecording.Load(path));
        Assert.Equal($"{path} {Expected(how)}", ex.Message[..(path.Length + 1 + Expected(how).Length)]);
    }
}
