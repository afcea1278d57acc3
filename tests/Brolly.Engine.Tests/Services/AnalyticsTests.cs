/*
 * Checks the analytics log from event to disk: events raised through a scene or directly on a sink
 * become one JSON object per line, and the file rotates at a size cap. The file tests write to a
 * temporary folder and parse the lines back. The value test calls AnalyticsSink.ToJson directly
 * with a fixed time, so it needs no file.
 */
using System.Text.Json;
using Brolly.Engine.Services;

namespace Brolly.Engine.Tests;

public class AnalyticsTests
{
    [Fact]
    public void AnalyticsAreWrittenAsJsonLines()
    {
        using var dir = new TempDir();
        // The scene is disposed at the end of this block, before the file is read.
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
        // Flattens each line to client, event, then text or level. Progression events carry a
        // string text; level events do not, so their level number is taken instead.
        Assert.Equal(["progression start Start The Game", "level started 3", "progression fail Fail The Game", "level failed 3"],
            docs.Select(d => string.Join(" ", new[] { d.GetProperty("client").GetString(), d.GetProperty("event").GetString(),
                d.GetProperty("text").ValueKind == JsonValueKind.String ? d.GetProperty("text").GetString() : d.GetProperty("level").GetInt32().ToString() })));
        Assert.All(docs, d => Assert.True(DateTime.TryParse(d.GetProperty("time").GetString(), out _)));
        // Events raised without parameters still write an object here, so a reader need not handle
        // a missing or null value.
        Assert.All(docs, d => Assert.Equal(JsonValueKind.Object, d.GetProperty("parameters").ValueKind));
    }

    /// <summary>analytics.jsonl never grows past its cap: at the cap it moves to analytics.jsonl.1 and a fresh file
    /// starts; every line in both is whole JSON.</summary>
    [Fact]
    public void TheAnalyticsFileIsRotatedAtItsCap()
    {
        using var dir = new TempDir();
        var sink = new AnalyticsSink(dir.Path, new Log());
        var events = new ProgressionAnalytics(sink);
        var text = new string('z', 500);
        for (int i = 0; i < 5000; i++) events.Event(ProgressionStatus.Start, $"{i} {text}"); // about 3 MiB in all
        var path = dir.File(AnalyticsSink.FileName);
        // The 1024 bytes of slack leave room for one whole line past the cap; a line here is 500
        // letters plus its fields. The moved file must have reached the cap, which shows that
        // rotation does not come early.
        Assert.True(new FileInfo(path).Length <= AnalyticsSink.MaxFileBytes + 1024);
        Assert.True(new FileInfo(path + ".1").Length is >= AnalyticsSink.MaxFileBytes and <= AnalyticsSink.MaxFileBytes + 1024);
        foreach (var f in new[] { path, path + ".1" })
            Assert.All(File.ReadAllLines(f), l => JsonDocument.Parse(l));
        Assert.Contains("4999 z", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void ParameterValuesKeepTheirJsonKindAndTextIsEscaped()
    {
        // The values are picked at the edges of each kind: 5,000,000,000 does not fit an int, 0.25
        // is exact in binary so float and double compare equal, and NaN has no JSON number form
        // and so has to come out as text.
        var parameters = new Dictionary<string, object>
        {
            ["coins"] = 12,
            ["big"] = 5_000_000_000L,
            ["seconds"] = 1.5,
            ["speed"] = 0.25f,
            ["won"] = true,
            ["name"] = "Last \"Stand\" — é",
            ["never"] = double.NaN,
            ["when"] = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        };
        var line = AnalyticsSink.ToJson(new AnalyticsEvent("level", "completed", null, 10, parameters), new DateTime(2030, 1, 2, 0, 0, 0, DateTimeKind.Utc));

        // A raw line break inside an event would split it in two for anyone reading the file line
        // by line.
        Assert.DoesNotContain('\n', line);
        var d = JsonDocument.Parse(line).RootElement;
        Assert.Equal(JsonValueKind.Null, d.GetProperty("text").ValueKind);
        Assert.Equal(10, d.GetProperty("level").GetInt32());
        var p = d.GetProperty("parameters");
        Assert.Equal(12, p.GetProperty("coins").GetInt32());
        Assert.Equal(5_000_000_000L, p.GetProperty("big").GetInt64());
        Assert.Equal(1.5, p.GetProperty("seconds").GetDouble());
        Assert.Equal(0.25, p.GetProperty("speed").GetDouble());
        Assert.True(p.GetProperty("won").GetBoolean());
        Assert.Equal("Last \"Stand\" — é", p.GetProperty("name").GetString());
        Assert.Equal("NaN", p.GetProperty("never").GetString());
        Assert.Equal("2030-01-02T03:04:05Z", p.GetProperty("when").GetString());
    }
}
