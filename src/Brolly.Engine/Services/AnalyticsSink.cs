using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brolly.Engine.Services;

/// <summary>Shared sink of the two analytics clients: JSON lines in <c>analytics.jsonl</c> of the data directory
/// and a line in the log. Events are also kept in memory for tests. The file is rotated at <see cref="MaxFileBytes"/>
/// (the older part kept as <c>analytics.jsonl.1</c>); while it cannot be written, the lines wait in memory (the last
/// <see cref="MaxPending"/>) and are written once it can (<see cref="Retry"/>, about once a second).</summary>
public sealed class AnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Size at which the analytics file is rotated.</summary>
    public const long MaxFileBytes = 1 << 20;
    public const int MaxPending = 1000;
    readonly string? path;
    readonly Log log;
    readonly List<AnalyticsEvent> events = new();
    readonly Queue<string> pending = new();
    string? failure;
    double nextRetry;

    public AnalyticsSink(string? directory, Log log)
    {
        this.log = log;
        path = directory == null ? null : Path.Combine(directory, FileName);
    }

    public IReadOnlyList<AnalyticsEvent> Events => events;
    /// <summary>Lines waiting for the file to be writable.</summary>
    public int Pending => pending.Count;

    internal void Send(AnalyticsEvent e)
    {
        if (events.Count < 100_000) events.Add(e);
        log.Info($"analytics {e.Client} {e.Kind}{(e.Text != null ? " \"" + e.Text + "\"" : "")}{(e.Level != null ? " level " + e.Level : "")}");
        if (path == null) return;
        pending.Enqueue(ToJson(e, DateTime.UtcNow));
        if (pending.Count > MaxPending) pending.Dequeue();
        if (failure == null) WritePending();
    }

    /// <summary>Writes the lines that waited, once <paramref name="realTime"/> passes the retry pause.</summary>
    public bool Retry(double realTime)
    {
        if (failure == null || realTime < nextRetry) return failure == null;
        nextRetry = realTime + 1.0;
        return WritePending();
    }

    bool WritePending()
    {
        if (path == null || pending.Count == 0) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path))
            {
                if (DataFile.KindOf(path) is { } kind) throw new DataFileException(path, $"is {kind}, not a regular file");
                if (new FileInfo(path).Length >= MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            }
            using (var w = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)))
            {
                foreach (var line in pending) w.Write(line + "\n");
            }
            pending.Clear();
            if (failure != null) log.Info($"analytics file {path} can be written again");
            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A part written before the failure would be written again: analytics may repeat a line, never lose one.
            if (failure != ex.GetType().Name + ex.HResult)
                log.Warn($"analytics file {path} could not be written: {ex.Message}; events wait in memory (the last {MaxPending}) and are written once it can be");
            failure = ex.GetType().Name + ex.HResult;
            return false;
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
