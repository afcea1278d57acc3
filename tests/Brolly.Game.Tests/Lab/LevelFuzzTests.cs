/*
 * Tests level loading from two sides: seeded mutants, with the accepted ones played in the game,
 * and one oversized text given straight to the loader, judged by its message and the bytes
 * allocated.
 */
using Brolly.Game.Levels;
using Brolly.Game.TestKit;
using Brolly.Lab;

namespace Brolly.Game.Tests;

/// <summary>Mutated level files against the loader and, when accepted, the whole game.</summary>
[Collection("game")]
public class LevelFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void AcceptedMutantsPlayInTheWholeGameAndOversizedOnesAreRefusedBySize()
    {
        var result = new LevelFuzzer(LevelTexts.In(), seed: 99).Run(300, FuzzedLevelPlay.InGame(frames: 90));
        output.WriteLine(result.Summary);
        foreach (var k in result.Kinds) output.WriteLine($"{k.Key}: {k.Value.tried} tried, {k.Value.accepted} loaded");
        Assert.Empty(result.Failures);
        // Without these floors an empty failure list could mean that hardly any mutant loaded or
        // none was oversized.
        Assert.True(result.Accepted >= 30, $"only {result.Accepted} mutants were valid levels");
        Assert.True(result.RefusedBySize > 0);
        Assert.True(result.LargestInput > LevelLoader.MaxFileBytes);
        Assert.True(result.MostAllocated < LevelFuzzer.AllocationAllowance + (long)LevelFuzzer.AllocationPerChar * result.LargestInput);
    }

    [Fact]
    public void AFourHundredKilobyteNameIsRefusedBeforeParsing()
    {
        var text = LevelTexts.In()[0];
        var huge = text.Insert(text.IndexOf('{') + 1, "\"name\": \"" + new string('x', 400_000) + "\",");
        var problems = new List<LevelProblem>();
        // The counter covers this thread only, and the huge text is already built, so its own
        // memory is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(LevelLoader.TryParse("huge.json", huge, problems));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(problems, p => p.Message.Contains("larger than", StringComparison.Ordinal));
        // 400,000 UTF-16 characters take about 800,000 bytes, so even one copy of the text would
        // break this 65,536-byte limit.
        Assert.True(allocated < 64 * 1024, $"refusing by size allocated {allocated} bytes");
    }
}
