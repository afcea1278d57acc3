namespace Brolly.Engine.Services;

/// <summary>The engine's log: kept in memory (the last lines, for tests and the debug overlay), and optionally echoed
/// to standard error and appended to a file. The file is rotated at <see cref="MaxFileBytes"/> (the older part kept as
/// <c>NAME.1</c>); when it cannot be written, lines wait in memory (the last <see cref="MaxPending"/>) and the file is
/// tried again about once a second of real time (<see cref="Retry"/>).</summary>
public sealed class Log
{
    const int Keep = 2000;
    /// <summary>Size at which the log file is rotated.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Lines kept for the file while it cannot be written.</summary>
    public const int MaxPending = 1000;
    readonly Queue<LogEntry> recent = new(Keep + 1);
    readonly Queue<string> pending = new();
    readonly object gate = new();
    StreamWriter? file;
    string? filePath;
    long fileBytes;
    double nextRetry;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public bool EchoToConsole { get; set; }
    public Func<double>? Clock { get; set; }
    public event Action<LogEntry>? Written;
    /// <summary>Whether the log file is open for writing (false while it is failing, or without a file).</summary>
    public bool FileOpen { get { lock (gate) return file != null; } }

    public void Write(object? message) => Add(LogLevel.Info, message?.ToString() ?? "null");
    public void Info(string message) => Add(LogLevel.Info, message);
    public void Debug(string message) => Add(LogLevel.Debug, message);
    public void Warn(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) => Add(LogLevel.Error, message);

    public void Add(LogLevel level, string message)
    {
        // Text from files may be in a message: no escape sequence reaches the terminal, no CR rewrites a line.
        message = Clean(message);
        var e = new LogEntry(level, message, Clock?.Invoke() ?? 0);
        lock (gate)
        {
            recent.Enqueue(e);
            if (recent.Count > Keep) recent.Dequeue();
            // The line is made only for a file: without one a message costs no text of its own.
            if (file != null) WriteLine(Line(level, message));
            else if (filePath != null) Hold(Line(level, message));
        }
        if (EchoToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"[{level}] {message}");
        Written?.Invoke(e);
    }

    static string Line(LogLevel level, string message) => $"{DateTime.UtcNow:O} {level,-7} {message}";

    static string Clean(string message)
    {
        foreach (var c in message)
            if (char.IsControl(c) && c != '\n' && c != '\t') return PrintableText.Escape(message).Replace("\\u000A", "\n", StringComparison.Ordinal).Replace("\\u0009", "\t", StringComparison.Ordinal);
        return message;
    }

    void Hold(string line)
    {
        pending.Enqueue(line);
        if (pending.Count > MaxPending) pending.Dequeue();
    }

    // Under the gate.
    void WriteLine(string line)
    {
        try
        {
            if (fileBytes >= MaxFileBytes) Rotate();
            file!.WriteLine(line);
            file.Flush();
            fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            try { file?.Dispose(); } catch (IOException) { } // what it still buffers cannot be written either
            file = null;
            Hold(line);
        }
    }

    void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(filePath!, filePath + ".1", overwrite: true);
        file = Open(filePath!, out fileBytes);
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

    /// <summary>Appends to a log file; a file that cannot be opened is reported, and tried again by <see cref="Retry"/>.</summary>
    public void OpenFile(string path)
    {
        Close();
        lock (gate) filePath = path;
        try
        {
            var w = Open(path, out var bytes);
            lock (gate) { file = w; fileBytes = bytes; }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"log file {path} could not be opened: {ex.Message}");
        }
    }

    static StreamWriter Open(string path, out long bytes)
    {
        if (File.Exists(path) && DataFile.KindOf(path) is { } kind) throw new DataFileException(path, $"is {kind}, not a regular file");
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        bytes = fs.Length;
        return new StreamWriter(fs);
    }

    /// <summary>Reopens a log file that failed, once <paramref name="realTime"/> passes the retry pause, and writes the
    /// lines that waited. Returns whether the file is open.</summary>
    public bool Retry(double realTime)
    {
        lock (gate)
        {
            if (file != null || filePath == null) return file != null;
            if (realTime < nextRetry) return false;
            nextRetry = realTime + 1.0;
            try
            {
                var dir = Path.GetDirectoryName(filePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                file = Open(filePath, out fileBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
            int n = pending.Count;
            while (pending.Count > 0 && file != null)
            {
                var line = pending.Dequeue();
                WriteLine(line);
                if (file == null) return false;
            }
            if (n > 0) WriteLine($"{DateTime.UtcNow:O} {LogLevel.Info,-7} the log file can be written again; the {n} line(s) above waited in memory");
            return file != null;
        }
    }

    public void Close() { lock (gate) { file?.Dispose(); file = null; filePath = null; pending.Clear(); } }
}
