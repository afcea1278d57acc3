using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.TestKit;

namespace Brolly.Engine.Tests;

/// <summary>Persistent settings: a reopen keeps them, a damaged file is kept aside, and the save holds up under
/// file-system faults staged for real: a full disk (a tiny tmpfs, or the temporary file
/// pointed at /dev/full), a folder made immutable with chattr (which stops even root). A failed write leaves the old
/// file whole, is logged once, keeps the values in memory and is retried until it succeeds.</summary>
public class SettingsTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), $"brolly-settings-{Environment.ProcessId}-{Guid.NewGuid():N}");
    readonly List<Action> cleanup = new();

    public SettingsTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        foreach (var c in cleanup) c();
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int code, string output) Run(string file, params string[] args) => Machine.Run(file, args);

    const string Old = "# brolly settings v1\nCoin=10\n";

    /// <summary>Stages the fault in <paramref name="dir"/> (which holds <see cref="Old"/>) and returns how to lift it.
    /// The theory's rows are skipped, with the reason, on a machine that cannot stage them.</summary>
    Action Stage(string how, string dir)
    {
        switch (how)
        {
            case "full tmpfs":
            {
                Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=32k", "tmpfs", dir).code);
                cleanup.Add(() => Run("umount", "-l", dir));
                File.WriteAllText(Path.Combine(dir, Settings.FileName), Old);
                var filler = Path.Combine(dir, "filler");
                try { using var f = File.Create(filler); f.Write(new byte[1 << 20]); } catch (IOException) { }
                return () => File.Delete(filler);
            }
            case "read-only mount":
            {
                Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", dir).code);
                cleanup.Add(() => Run("umount", "-l", dir));
                File.WriteAllText(Path.Combine(dir, Settings.FileName), Old);
                Assert.Equal(0, Run("mount", "-o", "remount,ro", dir).code);
                return () => Assert.Equal(0, Run("mount", "-o", "remount,rw", dir).code);
            }
            case "immutable folder":
            {
                Assert.Equal(0, Run("chattr", "+i", dir).code);
                cleanup.Add(() => Run("chattr", "-i", dir));
                return () => Run("chattr", "-i", dir);
            }
            case "read-only folder":
            {
                Assert.Equal(0, Run("chmod", "0555", dir).code);
                cleanup.Add(() => Run("chmod", "0755", dir));
                return () => Run("chmod", "0755", dir);
            }
        }
        throw new ArgumentException(how);
    }

    [Theory]
    [NeedsData(Machine.Tmpfs, "full tmpfs", "the disk is full")]
    [NeedsData(Machine.Tmpfs, "read-only mount", "the disk is read-only")]
    [NeedsData(Machine.Chattr, "immutable folder", "the folder may not be written")]
    [NeedsData(Machine.NotRoot, "read-only folder", "the folder may not be written")]
    public void AFailedSaveKeepsTheOldFileLogsOnceAndSucceedsOnceTheFaultIsGone(string how, string reason)
    {
        var dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Settings.FileName), Old);
        var log = new Log();
        var settings = new Settings(dir, log);
        Assert.Equal(10, settings.GetInt("Coin"));
        var lift = Stage(how, dir);
        var changes = new List<SaveFailure?>();
        settings.FailureChanged += changes.Add;

        settings.SetInt("Coin", 11);
        Assert.False(settings.Flush(realTime: 1.0));
        settings.SetInt("Coin", 12);
        Assert.False(settings.Flush(realTime: 1.5)); // within the retry pause: not even tried
        Assert.False(settings.Flush(realTime: 2.5));
        Assert.Equal(Old, File.ReadAllText(Path.Combine(dir, Settings.FileName)));
        Assert.Equal(12, settings.GetInt("Coin"));
        Assert.True(settings.IsDirty);
        Assert.StartsWith(reason, settings.Failure!.Reason, StringComparison.Ordinal);
        Assert.Equal(dir, settings.Failure.Folder);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal)));
        Assert.Single(changes);

        lift();
        Assert.True(settings.Flush(realTime: 4.0));
        Assert.Null(settings.Failure);
        Assert.Equal(2, changes.Count);
        Assert.NotNull(changes[0]);
        Assert.Null(changes[1]);
        Assert.Equal("# brolly settings v1\nCoin=12\n", File.ReadAllText(Path.Combine(dir, Settings.FileName)));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Equal(12, new Settings(dir, new Log()).GetInt("Coin"));
    }

    /// <summary>Places that cannot hold the data folder even for root; found at start-up, before anything is saved,
    /// and found again to be fine once the obstacle is gone, with nothing pending.</summary>
    [Fact]
    public void AnUnwritableFolderIsFoundAtStartAndAgainWhenItHeals()
    {
        var blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var dir = Path.Combine(blocker, "data");
        var log = new Log();
        var settings = new Settings(dir, log);
        Assert.False(settings.IsDirty);
        Assert.Equal("the folder cannot be made there", settings.Failure?.Reason);
        Assert.Contains("choose another folder with --data-dir", settings.Failure!.ToString(), StringComparison.Ordinal);
        Assert.False(settings.Flush(realTime: 0.5)); // still in the way

        File.Delete(blocker);
        Assert.True(settings.Flush(realTime: 2.0));
        Assert.Null(settings.Failure);
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.GetFileSystemEntries(dir)); // the check leaves nothing behind
        Assert.Contains(log.Entries, e => e.Message.Contains("can be written again", StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveFileThatIsAFolderIsReportedAndTheGameStartsFromDefaults()
    {
        var dir = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(dir, Settings.FileName));
        var log = new Log();
        var settings = new Settings(dir, log);
        Assert.Equal(0, settings.GetInt("Coin"));
        settings.SetInt("Coin", 3);
        Assert.False(settings.Flush());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(3, settings.GetInt("Coin"));
    }

    [Fact]
    public void SettingsSurviveAReopen()
    {
        using var dir = new TempDir();
        using (var scene = SceneFixture.NewScene(dir.Path))
        {
            Assert.Equal(0, scene.Settings.GetInt("Level")); // absent reads 0
            scene.Settings.SetInt("Level", 4);
            scene.Settings.SetInt("Coin", -12);
            scene.Frame(SceneFixture.Frame); // saved at the end of the frame
            Assert.False(scene.Settings.IsDirty);
        }
        using (var again = SceneFixture.NewScene(dir.Path))
        {
            Assert.Equal(4, again.Settings.GetInt("Level"));
            Assert.Equal(-12, again.Settings.GetInt("Coin"));
            Assert.Equal(0, again.Settings.GetInt("TutorialStep"));
            Assert.Null(again.Settings.KeptAsidePath);
            again.Settings.SetInt("TutorialStep", 2);
        } // Dispose saves what the last frame did not
        using var third = SceneFixture.NewScene(dir.Path);
        Assert.Equal(2, third.Settings.GetInt("TutorialStep"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    public static TheoryData<string, string, int[]> Damaged => new()
    {
        // file content, what the log names, recovered Level / Coin / TutorialStep
        { "# brolly settings v1\nLevel=3\nCoin=abc\nTutorialStep=2\n", "Coin", [3, 0, 2] },
        { "# brolly settings v1\nLevel=3\nCoin=99999999999\n", "Coin", [3, 0, 0] },
        { "Level=5\nCoin=7\n", "header", [5, 7, 0] },
        { "# brolly settings v1\nLevel=1\nCoin", "not key=value", [1, 0, 0] },   // cut off mid-write
        { "", "empty", [0, 0, 0] },
        { "\0\0\u0001\u00ff garbage \u0002", "header", [0, 0, 0] },
        { "# brolly settings v1\nLe vel=2\nCoin=8\n", "bad key", [0, 8, 0] },
        // A key twice: the later line wins, and the file counts as damaged like any other hand edit.
        { "# brolly settings v1\nCoin=5\nLevel=1\nCoin=9\n", "line 4 repeats Coin from line 2", [1, 9, 0] },
        { "# brolly settings v1\nTutorialStep=1\nTutorialStep=1\n", "repeats TutorialStep", [0, 0, 1] },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void DamagedSettingsFileIsKeptAsideLoggedAndWhatCanBeReadIsKept(string content, string named, int[] expected)
    {
        using var dir = new TempDir();
        var path = dir.File(Settings.FileName);
        File.WriteAllText(path, content);
        using (var scene = SceneFixture.NewScene(dir.Path))
        {
            var s = scene.Settings;
            Assert.Equal(expected, new[] { s.GetInt("Level"), s.GetInt("Coin"), s.GetInt("TutorialStep") });
            Assert.NotNull(s.KeptAsidePath);
            Assert.Equal(content, File.ReadAllText(s.KeptAsidePath!));
            var warning = Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
            Assert.Contains(path, warning.Message);
            Assert.Contains(named, warning.Message);
            scene.Frame(SceneFixture.Frame); // rewritten clean
        }
        using var again = SceneFixture.NewScene(dir.Path);
        Assert.Null(again.Settings.KeptAsidePath);
        Assert.Equal(expected[0], again.Settings.GetInt("Level"));
        Assert.DoesNotContain(again.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TwoDamagedStartsKeepTwoCopies()
    {
        using var dir = new TempDir();
        var path = dir.File(Settings.FileName);
        File.WriteAllText(path, "junk one");
        var log = new Log();
        var first = new Settings(dir.Path, log).KeptAsidePath;
        File.WriteAllText(path, "junk two");
        var second = new Settings(dir.Path, log).KeptAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("junk one", File.ReadAllText(first!));
        Assert.Equal("junk two", File.ReadAllText(second!));
    }

    [Fact]
    public void UnwritableDataDirectoryIsLoggedNotThrown()
    {
        using var dir = new TempDir();
        // A plain file where the directory should be: nothing below it can be created, even by root.
        var blocked = dir.File("blocked");
        File.WriteAllText(blocked, "");
        using var scene = new Scene(new SceneOptions { DataDirectory = Path.Combine(blocked, "brolly") });
        scene.Settings.SetInt("Level", 2);
        scene.Progression.Event(ProgressionStatus.Start, "Start The Game");
        scene.Frames(3);
        scene.FlushSettings();
        Assert.Equal(2, scene.Settings.GetInt("Level")); // still there for this run
        Assert.True(scene.Settings.IsDirty);
        Assert.NotNull(scene.Settings.LastWriteError);
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("settings could not be saved"));
        Assert.True(scene.Log.Contains("analytics file"));
        Assert.Single(scene.Analytics.Events);

        // The file goes away: within a second of real time the save, the log and the analytics all resume,
        // and the log lines and events from meanwhile are written, not lost.
        File.Delete(blocked);
        scene.Frames(90);
        var data = Path.Combine(blocked, "brolly");
        Assert.Null(scene.Settings.Failure);
        Assert.Contains("Level=2\n", File.ReadAllText(Path.Combine(data, Settings.FileName)), StringComparison.Ordinal);
        Assert.Contains("Start The Game", File.ReadAllText(Path.Combine(data, AnalyticsSink.FileName)), StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(data, Scene.LogFileName));
        Assert.Contains("settings could not be saved", log, StringComparison.Ordinal);
        Assert.Contains("settings saved again", log, StringComparison.Ordinal);
        Assert.Equal(0, scene.Analytics.Pending);
    }

    /// <summary>Two instances on one folder save at the same moments while a third reads the file: every read sees
    /// a whole save, never an empty or half-written one (each write has a temporary file of its own).</summary>
    [Fact]
    public void TwoInstancesSavingTogetherNeverShowAnEmptyFile()
    {
        using var dir = new TempDir();
        var path = dir.File(Settings.FileName);
        var a = new Settings(dir.Path, new Log());
        var b = new Settings(dir.Path, new Log());
        a.SetInt("Coin", 1);
        Assert.True(a.Flush());
        var bad = new List<string>();
        int reads = 0;
        bool done = false;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                string text;
                try { text = File.ReadAllText(path); }
                catch (IOException) { continue; }
                reads++;
                if (!text.StartsWith("# brolly settings v1\nCoin=", StringComparison.Ordinal) || !text.EndsWith('\n')) lock (bad) bad.Add(text);
            }
        });
        reader.Start();
        var writers = new[] { a, b }.Select((s, k) => new Thread(() =>
        {
            for (int i = 0; i < 400; i++) { s.SetInt("Coin", k * 1000 + i + 2); s.Flush(); }
        })).ToArray();
        foreach (var w in writers) w.Start();
        foreach (var w in writers) w.Join();
        Volatile.Write(ref done, true);
        reader.Join();
        Assert.True(reads > 0);
        Assert.Empty(bad);
        Assert.False(a.IsDirty || b.IsDirty, "every save went through");
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>A temporary file that a killed instance left behind, or anything else under the old fixed name, is not
    /// in the way of the next save.</summary>
    [Fact]
    public void ALeftoverTemporaryFileDoesNotStopTheSave()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(Settings.FileName + ".tmp"));
        var stale = dir.File(Settings.FileName + ".4242-1-0badcafe.tmp");
        File.WriteAllText(stale, "# brolly settings v1\nCoin=");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        var settings = new Settings(dir.Path, new Log());
        settings.SetInt("Coin", 3);
        Assert.True(settings.Flush());
        Assert.Equal("# brolly settings v1\nCoin=3\n", File.ReadAllText(dir.File(Settings.FileName)));
        Assert.False(File.Exists(stale), "a temporary file over a minute old is a leftover and is removed");
    }
}
