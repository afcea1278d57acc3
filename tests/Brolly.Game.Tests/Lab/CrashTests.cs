using Brolly.Lab;

namespace Brolly.Game.Tests;

/// <summary>The game (the built lab's --report-shown), started as a child process and killed with SIGKILL at random
/// moments, again and again on one data folder. Not in the game collection: nothing here touches this process's
/// singletons.</summary>
public class CrashTests(ITestOutputHelper output)
{
    /// <summary>A few rounds of each kind (play, recovery of a damaged save, a start at an earlier level); the lab's
    /// <c>--crash-test 200</c> in the continuous build runs many more.</summary>
    [Fact]
    public void AGameKilledAtRandomMomentsNeverLosesOrDamagesItsSaveNorTakesProgressBack()
    {
        using var dir = new ScratchDir("brolly-crash");
        var harness = new CrashHarness(ChildProgram.LabDll(FaultEnv.BuiltLab()), dir.Path, seed: 20240)
        {
            PlaySeconds = 1.5,
            StartupKillShare = 0.2,
            RecoveryShare = 0.3,
            EarlierLevelShare = 0.3,
        };
        var report = harness.Run(9, r => output.WriteLine(
            $"round {r.Round} ({r.Kind}): killed after {r.KilledAfter:0.00} s{(r.KilledBeforePlay ? " (start-up)" : "")}, {r.ShownLines} values shown, saved {r.SavedCoin} coins at level {r.SavedLevel}"));
        output.WriteLine(report.Summary);
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal(9, report.Details.Count);
        Assert.Contains(report.Details, r => r.ShownLines > 0);
        foreach (var kind in Enum.GetValues<CrashHarness.RoundKind>()) Assert.Contains(report.Details, r => r.Kind == kind);
    }

    /// <summary>(before, after, what went back): the judge of the kill test, on the values it compares.</summary>
    public static TheoryData<string, string, string?> Progress => new()
    {
        { "Level=3 Coin=9 Stars.2=2 Throws.2=4 Volume=5", "Level=3 Coin=10 Stars.2=3 Throws.2=2 Volume=1", null },
        { "Level=3", "Level=2", "Level went down from 3 to 2" },
        { "Coin=9", "Coin=8", "Coin went down from 9 to 8" },
        { "TutorialStep=2", "TutorialStep=1", "TutorialStep went down from 2 to 1" },
        { "Stars.4=3", "Stars.4=2", "Stars.4 went down from 3 to 2" },
        { "Throws.4=2", "Throws.4=3", "Throws.4 went up from 2 to 3" },
        { "Stars.4=3", "Level=0", "Stars.4 (3) is gone from the save" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void TheKillTestCallsEveryProgressValueThatWentBack(string before, string after, string? back)
    {
        static Dictionary<string, long> Of(string s) => s.Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1]));
        var found = CrashHarness.ProgressWentBack(Of(before), Of(after)).ToList();
        if (back == null) Assert.Empty(found);
        else Assert.Equal(back, Assert.Single(found));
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
