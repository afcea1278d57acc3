using System.Buffers;
using System.Globalization;
using System.Text;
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
            var line = ToJson(e, DateTime.UtcNow);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            log.Warn($"analytics file {path} could not be written: {ex.Message}; events stay in the log only");
        }
    }

    /// <summary>One line of <c>analytics.jsonl</c>. Written field by field, so no type is looked up by reflection
    /// (the trimmed release keeps nothing it cannot see); parameter values other than numbers, text and true/false
    /// are written as their text.</summary>
    internal static string ToJson(AnalyticsEvent e, DateTime time)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("O"));
            w.WriteString("client", e.Client);
            w.WriteString("event", e.Kind);
            if (e.Text != null) w.WriteString("text", e.Text); else w.WriteNull("text");
            if (e.Level is { } level) w.WriteNumber("level", level); else w.WriteNull("level");
            w.WriteStartObject("parameters");
            foreach (var (name, value) in e.Parameters ?? new Dictionary<string, object>())
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case DateTime t: w.WriteStringValue(t); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
