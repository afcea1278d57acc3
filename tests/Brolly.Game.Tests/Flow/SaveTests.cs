/*
 * Puts a settings file, or a fault that prevents writing one, into a scratch folder, starts the
 * game on it, and checks three places against each other: the manager's values, the text on screen
 * and the file on disk. Most tests then play a level or press on to the next, since a game that
 * merely starts could still fail at its first save. The running game's manager and canvas are
 * reached through static instances, so a game must be started before they are read. The shared
 * "game" collection keeps xUnit from running these tests in parallel with others in it.
 */
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.Sound;
using Brolly.Game.TestKit;
using Brolly.Lab;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

/// <summary>The game started on a damaged, absurd, missing or unwritable save: it says so in the log, keeps the
/// damaged file aside, and plays.</summary>
[Collection("game")]
public class SaveTests(ITestOutputHelper output)
{
    /// <summary>
    /// Ends in a newline, so rows simply append their settings. The row without a header leaves it
    /// out and counts as damaged, though its values are still read.
    /// </summary>
    const string Header = "# brolly settings v1\n";

    static string ReadSave(string dir) => File.ReadAllText(Path.Combine(dir, Settings.FileName));

    /// <summary>
    /// Takes bytes, not text, because the garbage row is not valid UTF-8.
    /// </summary>
    static void WriteSave(string dir, byte[] bytes) => File.WriteAllBytes(Path.Combine(dir, Settings.FileName), bytes);

    /// <summary>(what, file bytes, damaged, level index the game should build, coins it should show)</summary>
    public static TheoryData<string, byte[], bool, int, int> DamagedSaves => new()
    {
        { "cut off mid-line", Bytes(Header + "Level=3\nCoin=40\nTutorialStep=3\nCoi"), true, 3, 40 },
        { "empty", Array.Empty<byte>(), true, 0, 0 },
        { "garbage", new byte[] { 0, 0xff, 0xfe, 0x13, 0x37, (byte)'=', 0x80, 0x0a, 0x00, 0x41 }, true, 0, 0 },
        { "no header", Bytes("Level=2\nCoin=7\n"), true, 2, 7 },
        { "coins beyond a whole number", Bytes(Header + "Level=2\nCoin=99999999999\n"), true, 2, 0 },
        { "coins at the largest whole number", Bytes(Header + "Level=2\nCoin=2147483647\n"), false, 2, int.MaxValue },
        { "negative level", Bytes(Header + "Level=-5\nCoin=12\n"), false, 0, 12 },
        { "negative coins", Bytes(Header + "Level=1\nCoin=-30\n"), false, 1, 0 },
        { "the largest level", Bytes(Header + "Level=2147483647\nCoin=5\n"), false, int.MaxValue, 5 },
        { "Windows line ends", Bytes("# brolly settings v1\r\nLevel=4\r\nCoin=9\r\n"), false, 4, 9 },
    };

    /// <summary>
    /// GetBytes adds no byte order mark, so the header stands at the very start of the file.
    /// </summary>
    static byte[] Bytes(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Damage costs only what cannot be read. The cut-off file loses its "Coi" tail and keeps Level
    /// 3 and Coin 40; with 99999999999 coins, more than an int holds, the total becomes 0 while
    /// Level 2 stays. A negative number is no damage: Level=-5 is read as 0 with a warning, and no
    /// file is put aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void AGameStartedOnABadSaveLogsItKeepsTheFileAsideAndPlays(string what, byte[] file, bool damaged, int level, int coins)
    {
        using var dir = new ScratchDir("brolly-save");
        WriteSave(dir.Path, file);
        using var game = HeadlessGame.Start(dir.Path);
        game.Frames(3);
        var levels = LevelManager.instance!;
        var canvas = CanvasManager.instance!;

        var aside = Directory.GetFiles(dir.Path, Settings.FileName + ".damaged-*");
        if (damaged)
        {
            Assert.True(aside.Length == 1, what + ": the damaged file is kept aside");
            // The copy must equal the staged file byte for byte, so that nothing of the player's
            // is lost when the game writes its new save.
            Assert.Equal(file, File.ReadAllBytes(aside[0]));
            Assert.Contains(game.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal) && e.Message.Contains(Path.GetFileName(aside[0]), StringComparison.Ordinal));
        }
        else Assert.Empty(aside);
        // The rows hold the expected values, which are already raised to 0, so it is the row's
        // name that selects this check: a row for a negative value has to start with "negative".
        if (level < 0 || coins < 0 || what.StartsWith("negative", StringComparison.Ordinal))
            Assert.Contains(game.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("below 0", StringComparison.Ordinal));

        // The index is kept as saved, even at int.MaxValue. Its label is then "Level 2147483648",
        // which is why the sum below is done in long; in int it would wrap to a negative number.
        Assert.Equal(level, levels.level);
        Assert.Equal(coins, levels.coinAmount);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), canvas.coinText!.Value);
        Assert.True(levels.currentLevel.Exists(), what + ": a level is built");
        Assert.True(levels.player.Exists(), what + ": the hero is there");
        // The label is the level's number alone; past the first round of level files the round has its own.
        Assert.Equal(level == 0 ? "Tutorial LEVEL" : "Level " + ((long)level + 1), canvas.levelText!.Value);
        // The round is shown only when the index is greater than the number of level files; an
        // index equal to that number still shows none.
        Assert.Equal(level > levels.levelPrefabList.Count, canvas.roundText!.Object.Parent!.ActiveSelf);
        if (level > levels.levelPrefabList.Count) Assert.StartsWith("Round ", canvas.roundText.Value, StringComparison.Ordinal);

        // It plays: the autoplayer finishes the level, and the coins it collects are saved on top.
        Assert.Equal(AutoplayOutcome.Completed, game.Autoplay());
        game.Frames(200);
        Assert.Empty(game.Errors());
        Assert.True(CrashHarness.TryReadStrict(Path.Combine(dir.Path, Settings.FileName), out var saved, out var why), why);
        // Not strictly more: the row that starts at the largest int has no room for another coin
        // and must stay where it is.
        Assert.True(saved.GetValueOrDefault("Coin") >= coins, $"{what}: saved {saved.GetValueOrDefault("Coin")} coins, had {coins}");
        Assert.Equal(levels.coinAmount, saved.GetValueOrDefault("Coin"));
    }

    [Fact]
    public void ACoinAtTheLargestTotalDoesNotWrapAround()
    {
        using var dir = new ScratchDir("brolly-save");
        // One below the largest int: the first of the three coins reaches 2147483647 and the other
        // two must leave it there.
        WriteSave(dir.Path, Bytes(Header + "Coin=2147483646\n"));
        using var game = HeadlessGame.Start(dir.Path);
        game.Frames(3);
        var levels = LevelManager.instance!;
        levels.SetCoin();
        levels.SetCoin();
        levels.SetCoin();
        game.Frames(1);
        Assert.Equal(int.MaxValue, levels.coinAmount);
        Assert.Equal("2147483647", CanvasManager.instance!.coinText!.Value);
        Assert.Contains("Coin=2147483647\n", ReadSave(dir.Path), StringComparison.Ordinal);
    }

    /// <summary>
    /// The edges of the index: below zero, int.MinValue, whose negation does not fit an int, a
    /// large number, and int.MaxValue, where adding one for the next level overflows.
    /// </summary>
    [Theory]
    [InlineData(-4)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(1_000_000_007)]
    [InlineData(int.MaxValue)]
    public void AnyLevelIndexBuildsAndTheNextLevelButtonKeepsWorking(int saved)
    {
        using var dir = new ScratchDir("brolly-save");
        WriteSave(dir.Path, Bytes(Header + $"Level={saved}\n"));
        using var game = HeadlessGame.Start(dir.Path);
        game.Frames(3);
        var levels = LevelManager.instance!;
        Assert.True(levels.currentLevel.Exists());
        // From int.MaxValue the first press already has to go past the largest index; the further
        // presses show that the game can go on from wherever that led.
        for (int i = 0; i < 3; i++)
        {
            CanvasManager.instance!.NextLevel();
            game.Frames(2);
            Assert.True(levels.level >= 0);
            Assert.True(levels.currentLevel.Exists());
            // An index that had wrapped round would show its minus sign in the label.
            Assert.DoesNotContain("-", CanvasManager.instance!.levelText!.Value, StringComparison.Ordinal);
        }
        // The file must not receive a negative index either, or the next start would meet it
        // again.
        Assert.True(game.Scene.Settings.GetInt("Level") >= 0);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void AMissingDataFolderIsMadeAtTheFirstSave()
    {
        using var root = new ScratchDir("brolly-save");
        // Three folders deep, so making only the last one would not be enough.
        var dir = Path.Combine(root.Path, "not", "there", "yet");
        using var game = HeadlessGame.Start(dir);
        Assert.Equal(AutoplayOutcome.Completed, game.Autoplay());
        game.Frames(200);
        Assert.True(LevelManager.instance!.coinAmount > 0);
        Assert.Contains($"Coin={LevelManager.instance!.coinAmount}\n", ReadSave(dir), StringComparison.Ordinal);
        Assert.Empty(game.Errors());
    }

    /// <summary>Places the game cannot write to, even as root: a regular file where the folder should be, a path
    /// under /proc, a folder marked immutable, a full disk (a tiny tmpfs, filled up). The player is told on screen from
    /// the first frame, before a coin is at stake; once the fault is lifted the save, the log and the analytics all
    /// resume by themselves and the line goes away. A machine that cannot stage a fault skips that row with the reason.</summary>
    [Theory]
    [NeedsData("", "a file in the way", "the folder cannot be made")]
    [NeedsData("", "under /proc", "the folder cannot be made")]
    [NeedsData(Machine.Chattr, "immutable folder", "the folder may not be written")]
    [NeedsData(Machine.Tmpfs, "full disk", "the disk is full")]
    public void WhenTheSaveCannotBeWrittenTheGameSaysSoAndPlaysOnWithItsValuesInMemory(string how, string reason)
    {
        using var scratch = new ScratchDir("brolly-save");
        string dir = scratch.Sub("data");
        // Lifts the fault while the game runs. It stays null where that cannot be done, and the
        // test then ends before the part on recovery.
        Action? heal = null;
        switch (how)
        {
            case "a file in the way":
                File.WriteAllText(scratch.Sub("blocker"), "not a folder");
                // The data folder's parent is a regular file, so no folder can be made there until
                // that file is deleted.
                dir = Path.Combine(scratch.Sub("blocker"), "data");
                heal = () => File.Delete(scratch.Sub("blocker"));
                break;
            case "under /proc":
                // Not even root can make a folder under /proc, so this fault has no cure. The
                // random name keeps the path from meeting an existing entry.
                dir = $"/proc/brolly-{Guid.NewGuid():N}/data";
                break;
            case "immutable folder":
                Directory.CreateDirectory(dir);
                // Written before the folder is made immutable, since no file can be created in it
                // afterwards.
                File.WriteAllText(Path.Combine(dir, Settings.FileName), Header + "Level=1\nCoin=10\n");
                // Null means the fault was staged; anything else fails the test here.
                Assert.Null(FaultEnv.MakeImmutable(dir));
                heal = () => FaultEnv.Chattr("-i", dir);
                break;
            case "full disk":
                Directory.CreateDirectory(dir);
                Assert.Null(FaultEnv.MountTinyTmpfs(dir, 64));
                // Written after the mount, which would hide a file already in the folder, and
                // before the filler takes the space.
                File.WriteAllText(Path.Combine(dir, Settings.FileName), Header + "Level=1\nCoin=10\n");
                var filler = Path.Combine(dir, "filler");
                // One mebibyte is meant to be too much: the IOException is the sign that the disk
                // is full, and what was written of the filler stays and holds the space.
                try { using var f = File.Create(filler); f.Write(new byte[1 << 20]); } catch (IOException) { }
                heal = () => File.Delete(filler);
                break;
        }
        output.WriteLine($"{how}: staged at {dir}");
        try
        {
            var told = new StringWriter();
            // Created directly, not through HeadlessGame.Start, to pass the writer that receives
            // the save problems outside the game's window.
            using var game = GameSession.Create(new SessionOptions { DataDirectory = dir, Library = HeadlessGame.Shipped, SaveProblemsTo = told });
            game.Scene.CatchBehaviourErrors = false;
            // A single frame, because the warning has to be up in the first one.
            game.Scene.Frame(1 / 60f);
            var warning = game.Scene.Roots.Single(r => r.Name == "HUD").GetComponent<SaveWarning>()!;
            Assert.StartsWith($"PROGRESS IS NOT BEING SAVED: {reason}", warning.Shown, StringComparison.Ordinal);
            Assert.EndsWith(" - saving resumes by itself", warning.Shown, StringComparison.Ordinal);
            Assert.StartsWith($"warning: progress is not being saved to {dir}: {reason}", told.ToString(), StringComparison.Ordinal);

            var levels = LevelManager.instance!;
            // Taken after loading: 10 where an old save could be read, 0 where there was none.
            int before = levels.coinAmount;
            Assert.Equal(AutoplayOutcome.Completed, game.Autoplay());
            game.Frames(200);
            Assert.True(levels.coinAmount > before, "coins are still counted");
            Assert.Equal(levels.coinAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), CanvasManager.instance!.coinText!.Value);
            // The save goes on failing through the whole level, yet the log gets one error and not
            // one for each try.
            Assert.Equal(1, game.Scene.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal)));
            Assert.NotNull(game.Scene.Settings.Failure);
            Assert.NotNull(warning.Shown);
            // Only these two faults have an earlier save to protect; in the other two the folder
            // does not exist.
            if (how is "immutable folder" or "full disk")
                Assert.Equal(Header + "Level=1\nCoin=10\n", ReadSave(dir)); // the old save is untouched

            if (heal == null) return;
            heal();
            game.Frames(90); // the next try comes within a second of real time
            Assert.Null(game.Scene.Settings.Failure);
            Assert.Null(warning.Shown);
            Assert.EndsWith($"progress is being saved again to {dir}\n", told.ToString(), StringComparison.Ordinal);
            // The coins earned while nothing could be written were held in memory and reach the
            // file now.
            Assert.Contains($"Coin={levels.coinAmount}\n", ReadSave(dir), StringComparison.Ordinal);
            Assert.Contains(game.Scene.Log.Entries, e => e.Message.Contains("saved again", StringComparison.Ordinal));
            // What was logged and sent meanwhile is in the files now.
            Assert.Contains("level completed", File.ReadAllText(Path.Combine(dir, Scene.LogFileName)), StringComparison.Ordinal);
            Assert.Contains("\"event\":\"completed\"", File.ReadAllText(Path.Combine(dir, AnalyticsSink.FileName)), StringComparison.Ordinal);
        }
        finally
        {
            // Needed when a check failed before the fault was lifted: an immutable folder could
            // not be deleted. The game is declared inside the try block, so it is already disposed
            // here and holds no file open when the disk is unmounted.
            if (how == "immutable folder") FaultEnv.Chattr("-i", dir);
            if (how == "full disk") FaultEnv.Unmount(dir);
        }
    }

    [Fact]
    public void NoWarningIsShownWhileTheSaveWorks()
    {
        using var dir = new ScratchDir("brolly-save");
        using var game = HeadlessGame.Start(dir.Path);
        game.Frames(3);
        var warning = game.Scene.Roots.Single(r => r.Name == "HUD").GetComponent<SaveWarning>()!;
        Assert.Null(warning.Shown);
        // If the warning object is missing, the expression gives true and the test fails, so a HUD
        // without the warning does not pass for one that hides it.
        Assert.False(game.Scene.Roots.Single(r => r.Name == "HUD").Transform.Find("Save Warning")?.Object.ActiveSelf ?? true);
    }
}
