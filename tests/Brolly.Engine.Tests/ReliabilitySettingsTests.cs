using System.Diagnostics;

namespace Brolly.Engine.Tests;

/// <summary>The save under file-system faults staged for real: a full disk (a tiny tmpfs, or the temporary file
/// pointed at /dev/full), a folder made immutable with chattr (which stops even root). A failed write leaves the old
/// file whole, is logged once, keeps the values in memory and is retried until it succeeds.</summary>
public class ReliabilitySettingsTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), $"brolly-settings-{Environment.ProcessId}-{Guid.NewGuid():N}");
    readonly List<Action> cleanup = new();

    public ReliabilitySettingsTests() => Directory.CreateDirectory(root);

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
}
