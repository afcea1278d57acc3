using Brolly.Lab;

namespace Brolly.Game.Tests;

/// <summary>The game (the built lab's --report-shown), started as a child process and killed with SIGKILL at random
/// moments, again and again on one data folder. Not in the game collection: nothing here touches this process's
/// singletons.</summary>
public class CrashTests(ITestOutputHelper output)
{
    [Fact]
    public void AGameKilledAtRandomMomentsNeverLosesOrDamagesItsSave()
    {
        using var dir = new ScratchDir("brolly-crash");
        var harness = new CrashHarness(ChildProgram.LabDll(FaultEnv.BuiltLab()), dir.Path, seed: 20240) { PlaySeconds = 1.5, StartupKillShare = 0.2 };
        var report = harness.Run(4, r => output.WriteLine(
            $"round {r.Round}: killed after {r.KilledAfter:0.00} s{(r.KilledBeforePlay ? " (start-up)" : "")}, {r.ShownLines} values shown, saved {r.SavedCoin} coins at level {r.SavedLevel}"));
        output.WriteLine(report.Summary);
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal(4, report.Details.Count);
        Assert.Contains(report.Details, r => r.ShownLines > 0);
    }

    /// <summary>(file text, readable): the strict reader the crash test judges a save with.</summary>
    public static TheoryData<string, bool> Saves => new()
    {
        { "# brolly settings v1\nLevel=3\nCoin=40\n", true },
        { "# brolly settings v1\n", true },
        { "# brolly settings v1\nLevel=3\nCoin=4", false },
        { "# brolly settings v1\nLevel=3\nCoi", false },
        { "", false },
        { "Level=3\n", false },
        { "# brolly settings v1\nLevel=three\n", false },
        { "# brolly settings v1\nCoin=99999999999\n", false },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void TheCrashTestCallsACutOffOrGarbledSaveUnreadable(string text, bool readable)
    {
        using var dir = new ScratchDir("brolly-crash");
        var path = dir.Sub("settings.txt");
        File.WriteAllText(path, text);
        Assert.Equal(readable, CrashHarness.TryReadStrict(path, out _, out var why));
        Assert.Equal(readable, why.Length == 0);
    }

    [Theory]
    [InlineData("shown Coin=12 Level=3", 12, 3)]
    [InlineData("shown Coin= Level=0", -1, 0)]
    [InlineData("started", -2, -2)]
    [InlineData("shown Coin=x Level=1", -2, -2)]
    public void ShownLinesAreReadBack(string line, long coin, long level)
    {
        bool ok = ShownValues.TryParse(line, out var c, out var l);
        Assert.Equal(coin != -2, ok);
        if (ok) Assert.Equal((coin, level), (c, l));
    }

    [Theory]
    [InlineData("Tutorial LEVEL", 0)]
    [InlineData("Level 2", 1)]
    [InlineData("Level 2147483648", 2147483647)]
    [InlineData("", -1)]
    public void LevelLabelsMapToLevelIndexes(string label, long index) => Assert.Equal(index, ShownValues.LevelIndexOf(label));
}
