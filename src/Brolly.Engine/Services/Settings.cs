using System.Globalization;
using System.Text;

namespace Brolly.Engine;

/// <summary>
/// Persistent whole-number settings by key (an absent key reads 0). Kept in memory and written to
/// <c>settings.txt</c> in the data directory, at most once per frame, atomically (a temporary file, then a rename),
/// so a crash leaves either the old or the new file. A damaged file is kept aside under a new name, the problem is
/// logged, and what could be read is used. Without a directory the settings live in memory only.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.txt";
    const string Header = "# brolly settings v1";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    bool dirty;
    double nextRetry;
    string? lastError;

    public Settings(string? directory, Log log)
    {
        this.log = log;
        Directory_ = directory;
        if (directory != null) Load();
    }

    string? Directory_ { get; }
    public string? FilePath => Directory_ == null ? null : Path.Combine(Directory_, FileName);
    public bool IsDirty => dirty;
    /// <summary>The file set aside at start-up because it was damaged, if any.</summary>
    public string? KeptAsidePath { get; private set; }
    public string? LastWriteError => lastError;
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

    /// <summary>Writes pending changes. Returns false when the write failed (the values stay in memory and are retried).</summary>
    public bool Flush(double realTime = double.MaxValue)
    {
        if (!dirty || FilePath == null) return true;
        if (realTime < nextRetry) return false;
        var path = FilePath;
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Directory_!);
            var sb = new StringBuilder(Header).Append('\n');
            foreach (var kv in values) sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            dirty = false;
            if (lastError != null) log.Info($"settings saved again to {path}");
            lastError = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            if (ex.Message != lastError) log.Error($"settings could not be saved to {path}: {ex.Message} (progress is kept in memory and saved when possible)");
            lastError = ex.Message;
            nextRetry = realTime == double.MaxValue ? 0 : realTime + 1.0;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    void Load()
    {
        var path = FilePath!;
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path, Encoding.UTF8);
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
            values[key] = n;
        }
        if (problems.Count > 0)
        {
            var aside = KeepAside(path, "damaged");
            log.Warn($"settings file {path} is damaged ({string.Join("; ", problems.Take(3))}); kept aside as {aside ?? "(could not copy)"}; recovered {values.Count} value(s)");
            dirty = true;
        }
    }

    string? KeepAside(string path, string why)
    {
        try
        {
            var stem = $"{path}.{why}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            var aside = stem;
            // Never overwrite an earlier copy: two damaged starts in one millisecond get two names.
            for (int n = 2; File.Exists(aside); n++) aside = $"{stem}-{n}";
            File.Copy(path, aside, overwrite: false);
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
