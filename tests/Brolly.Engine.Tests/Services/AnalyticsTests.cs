using System.Text.Json;

namespace Brolly.Engine.Tests;

public class AnalyticsTests
{
    [Fact]
    public void AnalyticsAreWrittenAsJsonLines()
    {
        using var dir = new TempDir();
        using (var scene = SceneFixture.NewScene(dir.Path))
        {
            scene.Progression.Event(ProgressionStatus.Start, "Start The Game");
            scene.LevelEvents.Started(3);
            scene.Progression.Event(ProgressionStatus.Fail, "Fail The Game");
            scene.LevelEvents.Failed(3, new Dictionary<string, object>());
        }
        var lines = File.ReadAllLines(dir.File("analytics.jsonl"));
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["progression start Start The Game", "level started 3", "progression fail Fail The Game", "level failed 3"],
            docs.Select(d => string.Join(" ", new[] { d.GetProperty("client").GetString(), d.GetProperty("event").GetString(),
                d.GetProperty("text").ValueKind == JsonValueKind.String ? d.GetProperty("text").GetString() : d.GetProperty("level").GetInt32().ToString() })));
        Assert.All(docs, d => Assert.True(DateTime.TryParse(d.GetProperty("time").GetString(), out _)));
        Assert.All(docs, d => Assert.Equal(JsonValueKind.Object, d.GetProperty("parameters").ValueKind));
    }
}
