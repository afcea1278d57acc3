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
/// <para>Keys named as progress (<see cref="KeepProgress"/>) never go back: setting one lower (a fewest-kind one
/// higher) is not taken, and a save first takes in what another instance saved meanwhile, keeping the further on of
/// the two, so replaying an early level, a headless run or a second window can never lower what was reached. Only
/// <see cref="ForgetProgress"/> (on the player's asking) and <see cref="Mend"/> (a value that makes no sense) lower
/// them.</para>
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.txt";
    const string Header = "# brolly settings v1";
    /// <summary>Largest settings file read; a bigger one is kept aside unread.</summary>
    public const int MaxFileBytes = 64 * 1024;
    static int writes;

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly List<(string Key, ProgressRule Rule)> progress = new();
    readonly IReadOnlyDictionary<string, IReadOnlyList<string>> words;
    readonly Log log;
    // The progress keys forgotten on purpose: the next save writes them as they are, whatever the file holds.
    bool forgotten;
    // The file as this instance last read or wrote it: a save reads it again only when someone else has written since.
    (DateTime Time, long Length) seen;
    bool dirty;
    double nextRetry;
    SaveFailure? failure;

    /// <param name="words">Per key, the names a person may write for its values (index = value), so that
    /// <c>Shadows=Soft</c> typed into the file reads as the number the game writes.</param>
    public Settings(string? directory, Log log, IReadOnlyDictionary<string, IReadOnlyList<string>>? words = null)
    {
        this.log = log;
        this.words = words ?? new Dictionary<string, IReadOnlyList<string>>();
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

    /// <summary>Sets a value; a progress value (<see cref="KeepProgress"/>) only moves on: a lower level or total
    /// (a higher fewest-throws) is not taken.</summary>
    public void SetInt(string key, int value)
    {
        if (!ValidKey(key)) throw new ArgumentException($"setting key '{key}' must be 1-64 letters, digits, '_' or '.'", nameof(key));
        bool known = values.TryGetValue(key, out var old);
        if (known && old == value) return;
        if (known && RuleOf(key) is { } rule && (rule == ProgressRule.Highest ? value < old : value > old)) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>Puts right a value that makes no sense (a saved step past the last one, stars above three), whichever
    /// way it moves: for progress, the only change besides <see cref="ForgetProgress"/> that may go back.</summary>
    public void Mend(string key, int value)
    {
        if (!ValidKey(key)) throw new ArgumentException($"setting key '{key}' must be 1-64 letters, digits, '_' or '.'", nameof(key));
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); dirty = true; } }

    /// <summary>Names <paramref name="key"/> (or, ending in '.', every key it begins) as progress kept by
    /// <paramref name="rule"/>: from now on a save never lowers it (never raises it, for <see cref="ProgressRule.Lowest"/>).</summary>
    public void KeepProgress(string key, ProgressRule rule)
    {
        foreach (var (k, _) in progress) if (k == key) return;
        progress.Add((key, rule));
    }

    /// <summary>Forgets every progress key (<see cref="KeepProgress"/>), leaving the player's other settings: the one
    /// way progress goes back, and only when asked for.</summary>
    public void ForgetProgress()
    {
        var doomed = new List<string>();
        foreach (var key in values.Keys) if (RuleOf(key) != null) doomed.Add(key);
        foreach (var key in doomed) values.Remove(key);
        forgotten = true;
        dirty = true;
    }

    ProgressRule? RuleOf(string key)
    {
        foreach (var (k, rule) in progress)
            if (k[^1] == '.' ? key.StartsWith(k, StringComparison.Ordinal) : key == k) return rule;
        return null;
    }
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
            TakeInOthersProgress(path);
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
            forgotten = false;
            seen = Stamp(path);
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

    /// <summary>What another instance saved since this one last read or wrote the file: each progress value there
    /// that is further on than this one's is taken in, so the write that follows loses nothing either has reached.</summary>
    void TakeInOthersProgress(string path)
    {
        if (progress.Count == 0 || forgotten || !File.Exists(path) || Stamp(path) == seen) return;
        string text;
        try
        {
            if (DataFile.KindOf(path) != null) return;
            text = DataFile.ReadText(path, MaxFileBytes);
        }
        // What cannot be read now is not taken in: this instance's own values are written as they are.
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        var theirs = new Dictionary<string, int>(StringComparer.Ordinal);
        Parse(text, theirs, problems: null);
        foreach (var (key, value) in theirs)
        {
            if (RuleOf(key) is not { } rule) continue;
            if (!values.TryGetValue(key, out var mine)) values[key] = value;
            else values[key] = rule == ProgressRule.Highest ? Math.Max(mine, value) : Math.Min(mine, value);
        }
    }

    static (DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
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
        Parse(text, values, problems);
        seen = Stamp(path);
        if (problems.Count > 0)
        {
            var aside = KeepAside(path, "damaged");
            log.Warn($"settings file {path} is damaged ({string.Join("; ", problems.Take(3))}); kept aside as {aside ?? "(could not copy)"}; recovered {values.Count} value(s)");
            dirty = true;
        }
    }

    /// <summary>Reads <c>key=value</c> lines into <paramref name="into"/>, noting what is wrong in
    /// <paramref name="problems"/> (when given); a line that cannot be read is left out.</summary>
    void Parse(string text, Dictionary<string, int> into, List<string>? problems)
    {
        var lines = text.Split('\n');
        if (text.Length == 0) problems?.Add("the file is empty");
        else if (lines[0].TrimEnd('\r') != Header) problems?.Add("the first line is not the settings header");
        var seenOn = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { problems?.Add($"line {i + 1} is not key=value"); continue; }
            var key = line[..eq];
            var val = line[(eq + 1)..];
            if (!ValidKey(key)) { problems?.Add($"line {i + 1} has a bad key"); continue; }
            if (!int.TryParse(val, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && !Word(key, val.Trim(), out n))
            { problems?.Add($"line {i + 1} ({key}) is not a whole number in range"); continue; }
            // The saver writes each key once; a second line is an edit or damage. The later line wins, as a person
            // editing the file would expect, and the file is kept aside as for any other damage.
            if (seenOn.TryGetValue(key, out var first)) problems?.Add($"line {i + 1} repeats {key} from line {first}, the later value {n} is used");
            else seenOn[key] = i + 1;
            into[key] = n;
        }
    }

    /// <summary>A value written as one of the key's names (any case): its number.</summary>
    bool Word(string key, string text, out int value)
    {
        value = 0;
        if (!words.TryGetValue(key, out var names)) return false;
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], text, StringComparison.OrdinalIgnoreCase)) { value = i; return true; }
        return false;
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
