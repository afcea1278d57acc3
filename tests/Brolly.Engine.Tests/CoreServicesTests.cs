/*
 * Covers the services a scene relies on: stored settings, the analytics and log files, random
 * ranges and the choice of data directory. The file tests work in a temporary directory and mostly
 * follow one path: run a scene, let a frame or Dispose write, then read the file or open a second
 * scene on the same directory. The random tests use fixed seeds, so their results repeat. The
 * directory tests change environment variables of the whole process, so they sit in a collection
 * that does not run in parallel with others.
 */
using System.Text.Json;

namespace Brolly.Engine.Tests;

public class CoreServicesTests
{
    [Fact]
    public void SettingsSurviveAReopen()
    {
        using var dir = new TempDir();
        using (var scene = CoreFixture.NewScene(dir.Path))
        {
            Assert.Equal(0, scene.Settings.GetInt("Level")); // absent reads 0
            scene.Settings.SetInt("Level", 4);
            scene.Settings.SetInt("Coin", -12);
            scene.Frame(CoreFixture.Frame); // saved at the end of the frame
            Assert.False(scene.Settings.IsDirty);
        }
        using (var again = CoreFixture.NewScene(dir.Path))
        {
            Assert.Equal(4, again.Settings.GetInt("Level"));
            Assert.Equal(-12, again.Settings.GetInt("Coin"));
            Assert.Equal(0, again.Settings.GetInt("TutorialStep"));
            // Null here means the file was read without damage, so no copy had to be set aside.
            Assert.Null(again.Settings.KeptAsidePath);
            again.Settings.SetInt("TutorialStep", 2);
        } // Dispose saves what the last frame did not
        using var third = CoreFixture.NewScene(dir.Path);
        Assert.Equal(2, third.Settings.GetInt("TutorialStep"));
        // Two saves have happened by now, one by a frame and one by Dispose, and neither may leave
        // a temporary file behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// Damage costs only the entry it touches. In the second row 99999999999 does not fit an int,
    /// so Coin reads 0 while Level keeps 3. In the last row the key with a space is refused, yet
    /// Coin on the next line still reads 8. A missing header is reported, but the entries under it
    /// are used.
    /// </summary>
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
        using (var scene = CoreFixture.NewScene(dir.Path))
        {
            var s = scene.Settings;
            Assert.Equal(expected, new[] { s.GetInt("Level"), s.GetInt("Coin"), s.GetInt("TutorialStep") });
            Assert.NotNull(s.KeptAsidePath);
            // The copy must hold the damaged text unchanged, because the frame below overwrites
            // the file itself.
            Assert.Equal(content, File.ReadAllText(s.KeptAsidePath!));
            var warning = Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
            Assert.Contains(path, warning.Message);
            Assert.Contains(named, warning.Message);
            scene.Frame(CoreFixture.Frame); // rewritten clean
        }
        using var again = CoreFixture.NewScene(dir.Path);
        // The second start shows the rewrite worked: nothing is set aside, no warning is logged,
        // and the recovered Level is still there.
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
        // Constructing Settings is enough to read the file and set it aside; no scene or frame is
        // needed. The same path is then filled with new junk, so the second copy needs a name of
        // its own or it would replace the first.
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
        // Three frames and an explicit flush give the save several chances to fail, yet only one
        // error entry is expected below, so a lasting failure must not fill the log.
        scene.Frames(3);
        scene.FlushSettings();
        Assert.Equal(2, scene.Settings.GetInt("Level")); // still there for this run
        Assert.True(scene.Settings.IsDirty);
        Assert.NotNull(scene.Settings.LastWriteError);
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("settings could not be saved"));
        Assert.True(scene.Log.Contains("analytics file"));
        // The event stays in memory even though its file could not be written.
        Assert.Single(scene.Analytics.Events);
    }

    [Fact]
    public void AnalyticsAreWrittenAsJsonLines()
    {
        using var dir = new TempDir();
        // The inner scope disposes the scene before the lines are read, so the file is complete
        // and closed by then.
        using (var scene = CoreFixture.NewScene(dir.Path))
        {
            scene.Progression.Event(ProgressionStatus.Start, "Start The Game");
            scene.LevelEvents.Started(3);
            scene.Progression.Event(ProgressionStatus.Fail, "Fail The Game");
            scene.LevelEvents.Failed(3, new Dictionary<string, object>());
        }
        var lines = File.ReadAllLines(dir.File("analytics.jsonl"));
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Each record is folded into one string of client, event and then text, or the level
        // number when text is not a string. A level start therefore reads "level started 3", and a
        // progression event ends in its message.
        Assert.Equal(["progression start Start The Game", "level started 3", "progression fail Fail The Game", "level failed 3"],
            docs.Select(d => string.Join(" ", new[] { d.GetProperty("client").GetString(), d.GetProperty("event").GetString(),
                d.GetProperty("text").ValueKind == JsonValueKind.String ? d.GetProperty("text").GetString() : d.GetProperty("level").GetInt32().ToString() })));
        Assert.All(docs, d => Assert.True(DateTime.TryParse(d.GetProperty("time").GetString(), out _)));
        // Parameters must be an object in each record, including events sent without any and the
        // one sent with an empty dictionary.
        Assert.All(docs, d => Assert.Equal(JsonValueKind.Object, d.GetProperty("parameters").ValueKind));
    }

    [Fact]
    public void LogIsWrittenToBrollyLogInTheDataDirectory()
    {
        using var dir = new TempDir();
        using (var scene = CoreFixture.NewScene(dir.Path)) scene.Log.Write("Start Game");
        Assert.Contains("Start Game", File.ReadAllText(dir.File(Scene.LogFileName)));
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.3f)]
    [InlineData(-0.1f, 0.3f)]
    [InlineData(5f, 5f)]
    [InlineData(2f, -2f)] // reversed ends: still within them
    public void RealRangeIsClosed(float min, float max)
    {
        var rng = new Rng(7);
        // The bounds are sorted first so the row with reversed ends, 2 and -2, can use the same
        // checks. The seen extremes start at the opposite limits, so the first draw replaces both.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max), seenLo = float.MaxValue, seenHi = float.MinValue;
        // With this many draws the extremes should come within 1% of each end. For -1 to 1 that
        // means a value at or below -0.98 and one at or above 0.98.
        for (int i = 0; i < 20000; i++)
        {
            float v = rng.Range(min, max);
            Assert.InRange(v, lo, hi);
            seenLo = MathF.Min(seenLo, v); seenHi = MathF.Max(seenHi, v);
        }
        // spread over the whole range
        Assert.True(seenLo - lo <= (hi - lo) * 0.01f && hi - seenHi <= (hi - lo) * 0.01f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void WholeRangeIsHalfOpen(int min, int max)
    {
        var rng = new Rng(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.True(v >= min && v < max, $"{v} outside [{min}, {max})");
            seen.Add(v);
        }
        // The subtraction is done in long because int.MaxValue - int.MinValue wraps to -1 in int,
        // which would pass the test and hand Enumerable.Range a negative count. Only small ranges
        // are checked value by value: 0 to 3 must yield exactly 0, 1 and 2.
        if ((long)max - min <= 10)
            Assert.Equal(Enumerable.Range(min, max - min), seen.Order()); // min hit, max - 1 hit, max never
    }

    /// <summary>
    /// The first argument is returned, not the smaller one: 4 and 1 give 4. The float overload
    /// differs, as it draws between reversed ends.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void EmptyWholeRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, new Rng(1).Range(min, max));

    [Fact]
    public void SameSeedSameNumbers()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        Assert.NotEqual(new Rng(1).NextUInt64(), new Rng(2).NextUInt64());
    }
}

/// <summary>
/// Environment variables belong to the whole process, so tests that set them must not overlap with
/// tests that may read them.
/// </summary>
[CollectionDefinition("environment", DisableParallelization = true)]
public class EnvironmentCollection { }

[Collection("environment")]
public class CoreDataDirectoryTests
{
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/brolly")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/brolly")] // a relative XDG path is ignored
    [InlineData(null, null, null, "~/.local/share/brolly")]
    public void DataDirectoryPrecedence(string? cli, string? env, string? xdg, string expected)
    {
        // The old values are kept and put back in the finally block, so a failed assertion does
        // not leak the test's paths into later tests.
        var oldEnv = Environment.GetEnvironmentVariable("BROLLY_DATA_DIR");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Setting a variable to null removes it, which is how the null rows test an unset
            // variable.
            Environment.SetEnvironmentVariable("BROLLY_DATA_DIR", env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // The tilde is only a mark in the test data, replaced by the real home directory
            // before comparing.
            Assert.Equal(expected.Replace("~", home), DataDirectory.Resolve(cli));
        }
        finally
        {
            Environment.SetEnvironmentVariable("BROLLY_DATA_DIR", oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
