namespace Brolly.Engine;

/// <summary>The engine's log: kept in memory (the last lines, for tests and the debug overlay), and optionally echoed
/// to standard error and appended to a file.</summary>
public sealed class Log
{
    const int Keep = 2000;
    readonly Queue<LogEntry> recent = new();
    readonly object gate = new();
    StreamWriter? file;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public bool EchoToConsole { get; set; }
    public Func<double>? Clock { get; set; }
    public event Action<LogEntry>? Written;

    public void Write(object? message) => Add(LogLevel.Info, message?.ToString() ?? "null");
    public void Info(string message) => Add(LogLevel.Info, message);
    public void Debug(string message) => Add(LogLevel.Debug, message);
    public void Warn(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) => Add(LogLevel.Error, message);

    public void Add(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, Clock?.Invoke() ?? 0);
        lock (gate)
        {
            recent.Enqueue(e);
            if (recent.Count > Keep) recent.Dequeue();
            try { file?.WriteLine($"{DateTime.UtcNow:O} {level,-7} {message}"); file?.Flush(); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { file = null; }
        }
        if (EchoToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"[{level}] {message}");
        Written?.Invoke(e);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return recent.ToArray(); } }

    public int Count(string message)
    {
        int n = 0;
        lock (gate) foreach (var e in recent) if (e.Message == message) n++;
        return n;
    }

    public bool Contains(string fragment)
    {
        lock (gate) foreach (var e in recent) if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Appends to a log file; a file that cannot be opened is reported and skipped.</summary>
    public void OpenFile(string path)
    {
        Close();
        try
        {
            var info = new FileInfo(path);
            bool append = !info.Exists || info.Length < 1_000_000;
            var w = new StreamWriter(new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
            lock (gate) file = w;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"log file {path} could not be opened: {ex.Message}");
        }
    }

    public void Close() { lock (gate) { file?.Dispose(); file = null; } }
}
