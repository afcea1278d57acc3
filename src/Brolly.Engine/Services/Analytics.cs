/*
 * Records analytics events through one sink shared by two small clients. Each client turns its
 * call into an AnalyticsEvent, with the enum name in lower case as the kind, and passes it to
 * Send. Send stores the event in memory, logs it, and appends a JSON line if a directory was
 * given. File trouble never stops the first two steps.
 */
using System.Text.Json;

namespace Brolly.Engine;

public enum ProgressionStatus { Start, Complete, Fail }
public enum LevelEventKind { Started, Completed, Failed }

public readonly record struct AnalyticsEvent(string Client, string Kind, string? Text, int? Level, IReadOnlyDictionary<string, object>? Parameters);

/// <summary>Shared sink of the two analytics clients: JSON lines in <c>analytics.jsonl</c> of the data directory
/// and a line in the log. Events are also kept in memory for tests.</summary>
public sealed class AnalyticsSink
{
    /// <summary>
    /// Null means no file is written; events then go to memory and the log only.
    /// </summary>
    readonly string? path;
    readonly Log log;
    readonly List<AnalyticsEvent> events = new();
    /// <summary>
    /// Set by the first failed write and not reset, so the file is tried no more and the warning
    /// appears once.
    /// </summary>
    bool failed;

    public AnalyticsSink(string? directory, Log log)
    {
        this.log = log;
        path = directory == null ? null : Path.Combine(directory, "analytics.jsonl");
    }

    public IReadOnlyList<AnalyticsEvent> Events => events;

    internal void Send(AnalyticsEvent e)
    {
        // The cap bounds memory only: later events are still logged and written to the file.
        if (events.Count < 100_000) events.Add(e);
        // Started(3) on the level client logs "analytics level started level 3"; a null text or
        // level adds nothing.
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
            // Runs before each append, so a directory removed in the meantime is created again; an
            // existing one is left as it is.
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

/// <summary>Progression events: a status and a text.</summary>
public sealed class ProgressionAnalytics(AnalyticsSink sink)
{
    public void Event(ProgressionStatus status, string text) =>
        sink.Send(new AnalyticsEvent("progression", status.ToString().ToLowerInvariant(), text, null, null));
}

/// <summary>Level events: started, completed, failed, with a level number and a parameter set.</summary>
public sealed class LevelAnalytics(AnalyticsSink sink)
{
    public void Started(int level, IReadOnlyDictionary<string, object>? parameters = null) => Send(LevelEventKind.Started, level, parameters);
    public void Completed(int level, IReadOnlyDictionary<string, object>? parameters = null) => Send(LevelEventKind.Completed, level, parameters);
    public void Failed(int level, IReadOnlyDictionary<string, object>? parameters = null) => Send(LevelEventKind.Failed, level, parameters);

    /// <summary>
    /// Text stays null here, while progression events leave level and parameters null.
    /// </summary>
    void Send(LevelEventKind kind, int level, IReadOnlyDictionary<string, object>? p) =>
        sink.Send(new AnalyticsEvent("level", kind.ToString().ToLowerInvariant(), null, level, p));
}
