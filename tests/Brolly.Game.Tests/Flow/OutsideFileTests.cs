using Brolly.Engine.Input;
using Brolly.Engine.Services;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;
using Brolly.Lab;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

/// <summary>Every file the game, the editor and the lab read from outside (a level, tuning.json, settings.txt, a
/// recording, a file the editor opens, a tile of the player's own levels, the crash test's look at the save) put in
/// place as something that is not a plain file of sane size: a FIFO that would block, a link to a device that never
/// ends, a folder, a file over the cap, an empty file, garbage. Each opener refuses it at once with the file's name
/// and why (or falls back where it has a fallback), the game's data untouched.</summary>
public class OutsideFileTests
{
    // what the JSON reader says of an empty file and of garbage (its bytes that are no UTF-8 read as U+FFFD)
    internal const string NoJson = "The input does not contain any JSON tokens", NotJson = "'0xEF' is an invalid start of a value";

    static string Expected(string how, long cap, string empty, string garbage) =>
        HostileFile.Refusal(how, cap) ?? (how == HostileFile.Empty ? empty : garbage);

    [Theory]
    [HostileFiles]
    public void ALevelFileThatIsNoPlainFileIsRefused(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        File.Copy(Path.Combine(LevelLibrary.DefaultDirectory, "tutorial.json"), dir.Sub("tutorial.json"));
        HostileFile.Stage(how, dir.Sub("level01.json"), LevelLoader.MaxFileBytes, "{");
        var lib = HostileFile.Promptly(() => LevelLibrary.Load(dir.Path));
        var p = Assert.Single(lib.Problems);
        Assert.Equal("level01.json", p.File);
        Assert.StartsWith(Expected(how, LevelLoader.MaxFileBytes, NoJson, NotJson), p.Message, StringComparison.Ordinal);
        Assert.Empty(lib.LevelFiles);
    }

    [Theory]
    [HostileFiles]
    public void ATuningFileThatIsNoPlainFileIsRefused(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        File.Copy(Path.Combine(LevelLibrary.DefaultDirectory, "tutorial.json"), dir.Sub("tutorial.json"));
        HostileFile.Stage(how, dir.Sub(Tuning.FileName), Tuning.MaxFileBytes, "{");
        var lib = HostileFile.Promptly(() => LevelLibrary.Load(dir.Path));
        var p = Assert.Single(lib.Problems);
        Assert.StartsWith($"{Tuning.FileName}: $: {Expected(how, Tuning.MaxFileBytes, NoJson, NotJson)}", p.ToString(), StringComparison.Ordinal);
        Assert.Equal(new Tuning(), lib.Tuning);
    }

    // A folder in the save's place is not a file the next save can replace: the save's own tests have it.
    [Theory]
    [HostileFiles(HostileFile.Folder)]
    public void ASettingsFileThatIsNoPlainFileIsReportedAndReplacedAtTheNextSave(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        var path = dir.Sub(Settings.FileName);
        HostileFile.Stage(how, path, Settings.MaxFileBytes, "# brolly settings v1\nCoin=5\n");
        var log = new Log();
        var settings = HostileFile.Promptly(() => new Settings(dir.Path, log));
        Assert.Equal(0, settings.GetInt("Coin"));
        string reason = Expected(how, Settings.MaxFileBytes, "the file is empty", "the first line is not the settings header");
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal));
        settings.SetInt("Coin", 7);
        Assert.True(settings.Flush());
        Assert.Null(DataFile.KindOf(path)); // a regular file now
        Assert.Equal("# brolly settings v1\nCoin=7\n", File.ReadAllText(path));
        if (how == HostileFile.OverCap)
            Assert.Equal(Settings.MaxFileBytes + 1, new FileInfo(Assert.Single(Directory.GetFiles(dir.Path, Settings.FileName + ".damaged-*"))).Length);
    }

    [Theory]
    [HostileFiles]
    public void ARecordingThatIsNoPlainFileIsRefused(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        var path = dir.Sub("session.rec");
        HostileFile.Stage(how, path, InputRecording.MaxFileBytes, InputRecording.Header + "\n# outcome=completed\n");
        var ex = Assert.ThrowsAny<Exception>(() => HostileFile.Promptly(() => InputRecording.Load(path)));
        Assert.True(ex is IOException or FormatException, ex.ToString());
        string notOne = $": not a Brolly input recording (the first line must be '{InputRecording.Header}')";
        Assert.Equal(HostileFile.Refusal(how, InputRecording.MaxFileBytes) is { } reason ? $"{path} {reason}" : path + notOne, ex.Message);
    }

    /// <summary><c>brolly --edit FILE</c>: refused with the file's name and why, no window opened.</summary>
    [Theory]
    [HostileFiles]
    public void AFileTheEditorIsToldToOpenIsRefusedWithItsNameAndReason(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        var path = dir.Sub("mine.json");
        HostileFile.Stage(how, path, LevelLoader.MaxFileBytes, "{");
        string? refusal = null;
        Assert.Null(HostileFile.Promptly(() => EditorSession.Open(path, dir.Sub("data"), out refusal)));
        Assert.StartsWith($"mine.json: {Expected(how, LevelLoader.MaxFileBytes, "$: " + NoJson, "$: " + NotJson)}", refusal, StringComparison.Ordinal);
    }

    /// <summary>The crash test judges the save the game left; whatever stands there, it says why it cannot read it
    /// rather than waiting on it or reading without end.</summary>
    [Theory]
    [HostileFiles]
    public void TheCrashTestCallsAHostileSaveUnreadableWithTheReason(string how)
    {
        using var dir = new ScratchDir("brolly-hostile");
        var path = dir.Sub(Settings.FileName);
        HostileFile.Stage(how, path, Settings.MaxFileBytes, "# brolly settings v1\n");
        string why = "";
        Assert.False(HostileFile.Promptly(() => CrashHarness.TryReadStrict(path, out _, out why)));
        Assert.Equal(HostileFile.Refusal(how, Settings.MaxFileBytes) is { } reason ? $"{path} {reason}"
            : how == HostileFile.Empty ? "the file is empty" : "the file does not end with a newline", why);
    }
}

/// <summary>The level select's page of the player's own levels lists the level files of the data folder; a tile
/// whose file is hostile opens the editor on a new level instead, with the file's name and why on its status line.</summary>
[Collection("game")]
public class OwnLevelFileTests
{
    [Theory]
    [HostileFiles]
    public void AHostileFileAmongTheOwnLevelsOpensANewLevelAndSaysWhy(string how)
    {
        using var data = new ScratchDir("brolly-hostile");
        var levels = EditorSession.UserLevelsDirectory(data.Path);
        Directory.CreateDirectory(levels);
        HostileFile.Stage(how, Path.Combine(levels, "level01.json"), LevelLoader.MaxFileBytes, "{");
        string? asked = null;
        using (var game = GameSession.Create(new SessionOptions { Library = LevelLibrary.Load(), Seed = 1 }))
        {
            game.EditorRequested += f => asked = f;
            game.ListOwnLevels(data.Path);
            var select = game.Refs.LevelSelect!;
            HostileFile.Promptly(() => select.Open(select.PageCount - 1));
            Assert.Equal(new[] { "1", "+" }, select.ShownTiles.Select(t => t.Caption));
            select.Press(0);
        }
        Assert.Equal(Path.Combine(levels, "level01.json"), asked);

        string? refusal = null;
        using var editor = HostileFile.Promptly(() => EditorSession.OpenFromGame(data.Path, asked, out refusal));
        string reason = HostileFile.Refusal(how, LevelLoader.MaxFileBytes)
            ?? "$: " + (how == HostileFile.Empty ? OutsideFileTests.NoJson : OutsideFileTests.NotJson);
        Assert.StartsWith($"level01.json: {reason}", refusal, StringComparison.Ordinal);
        editor.Step(new Brolly.Game.Hosting.Editing.EditorInput(), new System.Numerics.Vector2(1280, 720));
        Assert.Equal("Level editor - new level *", editor.Picture.Heading);
        Assert.StartsWith($"cannot open level01.json: {reason}", editor.Picture.Status, StringComparison.Ordinal);
        Assert.True(editor.Picture.StatusFailed);
    }
}
