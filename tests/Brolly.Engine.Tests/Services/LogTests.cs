using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.TestKit;

namespace Brolly.Engine.Tests;

public class LogTests
{
    [Fact]
    public void LogIsWrittenToBrollyLogInTheDataDirectory()
    {
        using var dir = new TempDir();
        using (var scene = SceneFixture.NewScene(dir.Path)) scene.Log.Write("Start Game");
        Assert.Contains("Start Game", File.ReadAllText(dir.File(Scene.LogFileName)));
    }

    /// <summary>The log never grows past its cap: at the cap the file moves to brolly.log.1 (replacing an older one)
    /// and a fresh file starts, so two caps' worth is the most kept on disk.</summary>
    [Fact]
    public void TheLogFileIsRotatedAtItsCap()
    {
        using var dir = new TempDir();
        var path = dir.File(Scene.LogFileName);
        var log = new Log();
        log.OpenFile(path);
        var line = new string('x', 1000);
        for (int i = 0; i < 2500; i++) log.Info($"{i} {line}"); // about 2.5 MiB in all
        log.Close();
        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes + 2048, $"brolly.log is {new FileInfo(path).Length} bytes");
        Assert.True(new FileInfo(path + ".1").Length <= Log.MaxFileBytes + 2048);
        Assert.True(new FileInfo(path + ".1").Length >= Log.MaxFileBytes);
        Assert.Contains("2499 x", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    /// <summary>Lines logged while the file cannot be written wait in memory and are written, in order, once it can.</summary>
    [Theory]
    [NeedsData("", "a file in the way")]
    [NeedsData(Machine.Tmpfs, "full disk")]
    public void LinesLoggedWhileTheFileCannotBeWrittenAreWrittenOnceItCan(string how)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Action lift;
        if (how == "a file in the way")
        {
            File.WriteAllText(data, "not a folder");
            lift = () => File.Delete(data);
        }
        else
        {
            Directory.CreateDirectory(data);
            Assert.Equal(0, Machine.Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", data).code);
            var filler = Path.Combine(data, "filler");
            try { using var f = File.Create(filler); f.Write(new byte[1 << 20]); } catch (IOException) { }
            lift = () => File.Delete(filler);
        }
        try
        {
            var path = Path.Combine(data, Scene.LogFileName);
            var log = new Log();
            log.OpenFile(path);
            for (int i = 0; i < 40; i++) log.Info($"while failing {i} {new string('y', 200)}");
            Assert.False(log.Retry(1.0));
            Assert.False(log.FileOpen);

            lift();
            Assert.False(log.Retry(1.5)); // within the pause after the last try
            Assert.True(log.Retry(2.5));
            log.Info("after");
            log.Close();
            var text = File.ReadAllText(path);
            for (int i = 0; i < 40; i++) Assert.Contains($"while failing {i} ", text, StringComparison.Ordinal);
            Assert.True(text.IndexOf("while failing 39", StringComparison.Ordinal) < text.IndexOf("after", StringComparison.Ordinal));
            Assert.Contains("the log file can be written again", text, StringComparison.Ordinal);
        }
        finally { if (how == "full disk") Machine.Run("umount", "-l", data); }
    }

    /// <summary>Text from files reaches the log: no escape sequence, NUL or carriage return gets to the terminal or
    /// the file; line breaks of a multi-line message (a stack trace) stay.</summary>
    [Theory]
    [InlineData("level \u001b[2J\u001b[31mred", "level \\u001B[2J\\u001B[31mred")]
    [InlineData("a\0b", "a\\u0000b")]
    [InlineData("over\rwritten", "over\\u000Dwritten")]
    [InlineData("two\nlines", "two\nlines")]
    public void ControlCharactersAreEscapedInTheLog(string message, string logged)
    {
        using var dir = new TempDir();
        var log = new Log();
        log.OpenFile(dir.File(Scene.LogFileName));
        log.Warn(message);
        log.Close();
        Assert.Equal(logged, Assert.Single(log.Entries).Message);
        Assert.Contains(logged, File.ReadAllText(dir.File(Scene.LogFileName)), StringComparison.Ordinal);
    }
}
