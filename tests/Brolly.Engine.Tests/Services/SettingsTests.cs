using System.Diagnostics;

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

    static (int code, string output) Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception ex) { return (-1, ex.Message); }
    }

    static bool IsRoot => Run("id", "-u").output.Trim() == "0";

    const string Old = "# brolly settings v1\nCoin=10\n";

    /// <summary>Stages the fault in <paramref name="dir"/> (which holds <see cref="Old"/>); returns how to lift it,
    /// or null when this machine cannot stage it. <paramref name="again"/> re-stages a fault that a failed save
    /// clears away (the save deletes its temporary file, and with it the link to /dev/full).</summary>
    Action? Stage(string how, string dir, out Action again)
    {
        again = () => { };
        switch (how)
        {
            case "full tmpfs":
            {
                if (!IsRoot || Run("mount", "-t", "tmpfs", "-o", "size=32k", "tmpfs", dir).code != 0) return null;
                cleanup.Add(() => Run("umount", "-l", dir));
                File.WriteAllText(Path.Combine(dir, Settings.FileName), Old);
                var filler = Path.Combine(dir, "filler");
                try { using var f = File.Create(filler); f.Write(new byte[1 << 20]); } catch (IOException) { }
                return () => File.Delete(filler);
            }
            case "temporary file on /dev/full":
            {
                if (!File.Exists("/dev/full")) return null;
                var tmp = Path.Combine(dir, Settings.FileName + ".tmp");
                again = () => { if (!File.Exists(tmp)) File.CreateSymbolicLink(tmp, "/dev/full"); };
                again();
                return () => File.Delete(tmp);
            }
            case "immutable folder":
            {
                if (!IsRoot || Run("chattr", "+i", dir).code != 0) return null;
                cleanup.Add(() => Run("chattr", "-i", dir));
                return () => Run("chattr", "-i", dir);
            }
        }
        throw new ArgumentException(how);
    }

    [Theory]
    [InlineData("full tmpfs")]
    [InlineData("temporary file on /dev/full")]
    [InlineData("immutable folder")]
    public void AFailedSaveKeepsTheOldFileLogsOnceAndSucceedsOnceTheFaultIsGone(string how)
    {
        var dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Settings.FileName), Old);
        var log = new Log();
        var settings = new Settings(dir, log);
        Assert.Equal(10, settings.GetInt("Coin"));
        var lift = Stage(how, dir, out var again);
        if (lift == null) return; // cannot be staged on this machine (needs root, mount, chattr or /dev/full)

        settings.SetInt("Coin", 11);
        Assert.False(settings.Flush(realTime: 1.0));
        settings.SetInt("Coin", 12);
        again();
        Assert.False(settings.Flush(realTime: 1.5)); // within the retry pause: not even tried
        Assert.False(settings.Flush(realTime: 2.5));
        Assert.Equal(Old, File.ReadAllText(Path.Combine(dir, Settings.FileName)));
        Assert.Equal(12, settings.GetInt("Coin"));
        Assert.True(settings.IsDirty);
        Assert.NotNull(settings.LastWriteError);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal)));

        lift();
        Assert.True(settings.Flush(realTime: 4.0));
        Assert.Null(settings.LastWriteError);
        Assert.Equal("# brolly settings v1\nCoin=12\n", File.ReadAllText(Path.Combine(dir, Settings.FileName)));
        Assert.False(File.Exists(Path.Combine(dir, Settings.FileName + ".tmp")));
        Assert.Equal(12, new Settings(dir, new Log()).GetInt("Coin"));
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
    }
}
