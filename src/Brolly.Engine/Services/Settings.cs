using System.Globalization;
using System.Text;

namespace Brolly.Engine.Services;

/// <summary>
/// Persistent whole-number settings by key (an absent key reads 0). Kept in memory and written to
/// <c>settings.txt</c> in the data directory, at most once per frame, atomically (a temporary file of its own name,
/// then a rename), so a crash, or another instance saving at the same moment, leaves either the old or the new file,
/// never an empty one. A damaged file is kept aside under a new name, the problem is logged, and what could be read
/// is used. Whether the folder can be written is checked at start-up and after every failed write, about once a
/// second, until it can: <see cref="Failure"/> says why not meanwhile. Without a directory the settings live in
/// memory only.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.txt";
    const string Header = "# brolly settings v1";
    /// <summary>Largest settings file read; a bigger one is kept aside unread.</summary>
    public const int MaxFileBytes = 64 * 1024;
    static int writes;

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    bool dirty;
    double nextRetry;
    SaveFailure? failure;

    public Settings(string? directory, Log log)
    {
        this.log = log;
        Directory_ = directory;
        if (directory != null)
        {
            Load();
            Probe();
        }
    }

    string? Directory_ { get; }
    public string? FilePath => Directory_ == null ? null : Path.Combine(Directory_, FileName);
    public bool IsDirty => dirty;
    /// <summary>The file set aside at start-up because it was damaged, if any.</summary>
    public string? KeptAsidePath { get; private set; }
    /// <summary>Why progress cannot be saved just now; null while it can.</summary>
    public SaveFailure? Failure => failure;
    public string? LastWriteError => failure?.Reason;
    /// <summary>Raised when saving stops working (with the reason) and when it works again (with null).</summary>
    public event Action<SaveFailure?>? FailureChanged;
    public IReadOnlyDictionary<string, int> All => values;

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (!ValidKey(key)) throw new ArgumentException($"setting key '{key}' must be 1-64 letters, digits, '_' or '.'", nameof(key));
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); dirty = true; } }

    static bool ValidKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 64) return false;
        foreach (char c in key) if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.')) return false;
        return true;
    }

    /// <summary>Writes pending changes. Returns false when the write failed (the values stay in memory and are retried).
    /// While the folder cannot be written, a call with nothing pending checks it again at the same pace.</summary>
    public bool Flush(double realTime = double.MaxValue)
    {
        if (FilePath == null || (!dirty && failure == null)) return true;
        if (realTime < nextRetry) return false;
        if (!dirty) return Probe(realTime);
        var path = FilePath;
        var tmp = TempName(path);
        try
        {
            Directory.CreateDirectory(Directory_!);
            var sb = new StringBuilder(Header).Append('\n');
            foreach (var kv in values) sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            dirty = false;
            Recovered($"settings saved again to {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Failed(ex, realTime, $"settings could not be saved to {path}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    // Each write has a temporary file of its own: two instances on one folder never write into each other's.
    static string TempName(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref writes)}-{Random.Shared.Next():x8}.tmp";

    /// <summary>Checks that the folder takes a file (made if missing); true when it does.</summary>
    bool Probe(double realTime = double.MaxValue)
    {
        var tmp = TempName(FilePath!);
        try
        {
            Directory.CreateDirectory(Directory_!);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte((byte)'\n');
                fs.Flush(true);
            }
            Recovered($"the data folder {Directory_} can be written again; progress is saved");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Failed(ex, realTime, $"settings could not be saved to {FilePath}");
            return false;
        }
    }

    void Failed(Exception ex, double realTime, string what)
    {
        var f = SaveFailure.From(Directory_!, ex);
        nextRetry = realTime == double.MaxValue ? 0 : realTime + 1.0;
        if (f == failure) return;
        // Logged once per reason, not once per retry.
        log.Error($"{what}: {f.Reason} ({PrintableText.Escape(ex.Message)}); progress is kept in memory and saved as soon as the folder can be written: {f.Advice}");
        failure = f;
        FailureChanged?.Invoke(f);
    }

    void Recovered(string message)
    {
        if (failure == null) return;
        log.Info(message);
        failure = null;
        FailureChanged?.Invoke(null);
    }

    void Load()
    {
        var path = FilePath!;
        RemoveStaleTemporaries(path);
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return;
            if (DataFile.KindOf(path) is { } kind)
            {
                // Never read through a device or a pipe; the next save puts a regular file in its place.
                log.Error($"settings file {path} is {kind}, not a regular file; starting from defaults (the next save replaces it with a regular file)");
                dirty = true;
                return;
            }
            text = DataFile.ReadText(path, MaxFileBytes);
        }
        catch (DataFileException ex)
        {
            var aside = KeepAside(path, "damaged", move: true);
            log.Warn($"settings file {path} is damaged ({ex.Reason}, at most {DataFile.Size(MaxFileBytes)}); kept aside as {aside ?? "(could not be moved)"}; starting from defaults");
            dirty = true;
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file {path} could not be read: {ex.Message}; starting from defaults and keeping the file as it is");
            KeepAside(path, "unreadable");
            return;
        }

        var problems = new List<string>();
        var lines = text.Split('\n');
        if (text.Length == 0) problems.Add("the file is empty");
        else if (lines[0].TrimEnd('\r') != Header) problems.Add("the first line is not the settings header");
        var seenOn = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { problems.Add($"line {i + 1} is not key=value"); continue; }
            var key = line[..eq];
            var val = line[(eq + 1)..];
            if (!ValidKey(key)) { problems.Add($"line {i + 1} has a bad key"); continue; }
            if (!int.TryParse(val, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            { problems.Add($"line {i + 1} ({key}) is not a whole number in range"); continue; }
            // The saver writes each key once; a second line is an edit or damage. The later line wins, as a person
            // editing the file would expect, and the file is kept aside as for any other damage.
            if (seenOn.TryGetValue(key, out var first)) problems.Add($"line {i + 1} repeats {key} from line {first}, the later value {n} is used");
            else seenOn[key] = i + 1;
            values[key] = n;
        }
        if (problems.Count > 0)
        {
            var aside = KeepAside(path, "damaged");
            log.Warn($"settings file {path} is damaged ({string.Join("; ", problems.Take(3))}); kept aside as {aside ?? "(could not copy)"}; recovered {values.Count} value(s)");
            dirty = true;
        }
    }

    /// <summary>Temporary files that a killed instance left behind (a live one renames its own within milliseconds).</summary>
    static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, FileName + ".*tmp"))
                if (File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-1)) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    string? KeepAside(string path, string why, bool move = false)
    {
        try
        {
            var stem = $"{path}.{why}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            var aside = stem;
            // Never overwrite an earlier copy: two damaged starts in one millisecond get two names.
            for (int n = 2; File.Exists(aside); n++) aside = $"{stem}-{n}";
            // A file too big to read is moved rather than copied: a copy would double it on a disk that may be full.
            if (move) File.Move(path, aside, overwrite: false);
            else File.Copy(path, aside, overwrite: false);
            KeptAsidePath = aside;
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not keep a copy of {path}: {ex.Message}");
            return null;
        }
    }
}
