using System.Text.Json;

namespace Brolly.Engine;

/// <summary>Shared sink of the two analytics clients: JSON lines in <c>analytics.jsonl</c> of the data directory
/// and a line in the log. Events are also kept in memory for tests.</summary>
public sealed class AnalyticsSink
{
    readonly string? path;
    readonly Log log;
    readonly List<AnalyticsEvent> events = new();
    bool failed;

    public AnalyticsSink(string? directory, Log log)
    {
        this.log = log;
        path = directory == null ? null : Path.Combine(directory, "analytics.jsonl");
    }

    public IReadOnlyList<AnalyticsEvent> Events => events;

    internal void Send(AnalyticsEvent e)
    {
        if (events.Count < 100_000) events.Add(e);
        log.Info($"analytics {e.Client} {e.Kind}{(e.Text != null ? " \"" + e.Text + "\"" : "")}{(e.Level != null ? " level " + e.Level : "")}");
        if (path == null || failed) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["time"] = DateTime.UtcNow.ToString("O"),
                ["client"] = e.Client,
                ["event"] = e.Kind,
                ["text"] = e.Text,
                ["level"] = e.Level,
                ["parameters"] = e.Parameters ?? new Dictionary<string, object>(),
            });
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            log.Warn($"analytics file {path} could not be written: {ex.Message}; events stay in the log only");
        }
    }
}
