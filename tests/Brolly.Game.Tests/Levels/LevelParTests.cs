using System.Text.Json;
using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

public class LevelParTests
{
    // The par goes in place of the old one, or in as the first key; the rest of the text stays as written.
    [Theory]
    [InlineData("{\n  \"name\": \"A\",\n  \"par\": 3,\n  \"gate\": {\"z\": 5}\n}", 2, "{\n  \"name\": \"A\",\n  \"par\": 2,\n  \"gate\": {\"z\": 5}\n}")]
    [InlineData("{\"name\": \"A\", \"par\":12}", 1, "{\"name\": \"A\", \"par\":1}")]
    [InlineData("{\n  \"name\": \"A\"\n}", 4, "{\n  \"par\": 4,\n  \"name\": \"A\"\n}")]
    [InlineData("{\"name\": \"A\"}", 2, "{\"par\": 2,\"name\": \"A\"}")]
    public void SetsTheParAndKeepsTheRest(string json, int par, string expected)
    {
        string written = LevelPar.Set(json, par);
        Assert.Equal(expected, written);
        Assert.Equal(par, JsonDocument.Parse(written).RootElement.GetProperty("par").GetInt32());
    }

    [Fact]
    public void AShippedLevelStillLoadsWithOnlyItsParLineChanged()
    {
        var text = File.ReadAllText(Path.Combine(LevelLibrary.DefaultDirectory, "level33.json"));
        // Whatever par the proof last wrote there.
        int? was = LevelLoader.TryParse("level33.json", text, new List<LevelProblem>())?.par;
        var written = LevelPar.Set(text, 7);
        var problems = new List<LevelProblem>();
        Assert.Equal(7, LevelLoader.TryParse("level33.json", written, problems)?.par);
        Assert.Empty(problems);
        var changed = text.Split('\n').Zip(written.Split('\n')).Where(l => l.First != l.Second).ToList();
        Assert.Equal(($"  \"par\": {was},", "  \"par\": 7,"), Assert.Single(changed));
    }

    // The par the proof stands by is the fewest throws any play won in, and a level fails only when no play wins it
    // within its par.
    [Theory]
    [InlineData(3, new[] { 2, 3, -1 }, 4, 2, "")]
    [InlineData(1, new[] { 2, 3, -1 }, 4, 2, "par 1 is not reached: the fewest throws of a won play are 2")]
    [InlineData(2, new[] { -1, -1, -1 }, -1, null, "no play wins it")]
    [InlineData(2, new[] { -1, 1 }, -1, 1, "")]
    public void ParIsTheFewestThrowsWon(int par, int[] hands, int exact, int? proved, string problem)
    {
        static ProofRun Run(string hand, int throws) => new(hand, 1, throws > 0, Math.Max(throws, 1), 10f);
        var proof = new LevelProof(1, "level01.json", "A", "c", null, par, Run("exact", exact), hands.Select(t => Run("steady", t)).ToList());
        Assert.Equal(proved, proof.ProvedPar);
        Assert.Equal(problem, string.Join("; ", proof.Problems));
    }
}

[Collection("game")]
public class ProvedParTests
{
    // --write-par puts the par the plays prove into the files whose par differs, and the proof then passes on them.
    [Fact]
    public void TheProofWritesTheParItsPlaysProveIntoTheLevelFiles()
    {
        using var dir = new ScratchDir("brolly-proved-par");
        var shipped = LevelLibrary.DefaultDirectory;
        File.Copy(Path.Combine(shipped, "tuning.json"), dir.Sub("tuning.json"));
        File.WriteAllText(dir.Sub("tutorial.json"), LevelPar.Set(File.ReadAllText(Path.Combine(shipped, "tutorial.json")), 5));
        File.WriteAllText(dir.Sub("level01.json"), LevelPar.Set(File.ReadAllText(Path.Combine(shipped, "level01.json")), 4));
        var output = new StringWriter();
        int code = LevelProofCommand.Run(dir.Path, seeds: 1, jobs: 1, dir.Sub("curve.png"), (_, _, _) => true, output, TextWriter.Null, writePar: true);
        Assert.Equal(0, code);
        Assert.Contains("tutorial.json: par 5 -> 1 written", output.ToString());
        Assert.Contains("level01.json: par 4 -> 1 written", output.ToString());
        var lib = LevelLibrary.Load(dir.Path);
        Assert.Equal(1, lib.Tutorial.par);
        Assert.Equal(1, Assert.Single(lib.Levels).par);
    }
}
