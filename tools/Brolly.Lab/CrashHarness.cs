using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brolly.Engine.Services;

namespace Brolly.Lab;

/// <summary>
/// Starts the game headless as a child process (the lab itself: <c>brolly-lab --report-shown --data-dir DIR</c>),
/// kills it with SIGKILL at a random moment, and checks the save it leaves: the file is always readable, no progress
/// value ever goes back (the level reached, the coin total, the tutorial's step and each level's best stars only go
/// up, its fewest throws only down, and none of them goes missing), and every value the child reported as shown (its
/// report comes after the frame's save) is in the file. Then it starts the child again on the same folder. Rounds
/// come in three kinds: plain play from the saved progress; recovery, where the save is damaged first in a way that
/// leaves its values readable; and a start at an earlier level (<c>--level N</c>), which must not move the save back.
/// </summary>
public sealed class CrashHarness
{
    readonly ChildProgram child;
    readonly string dataDir;
    readonly Random rng;
    readonly HashSet<string> reportedAside = new(StringComparer.Ordinal);

    public CrashHarness(ChildProgram child, string dataDir, int seed)
    {
        this.child = child;
        this.dataDir = dataDir;
        rng = new Random(seed);
    }

    /// <summary>Seconds of play after the child says it started within which the kill falls.</summary>
    public double PlaySeconds { get; init; } = 2.5;
    /// <summary>Share of rounds killed during start-up, before the first frame.</summary>
    public double StartupKillShare { get; init; } = 0.15;
    /// <summary>Extra arguments for the child (e.g. "--levels DIR").</summary>
    public IReadOnlyList<string> ExtraArguments { get; init; } = Array.Empty<string>();

    public CrashReport Run(int rounds, Action<CrashRound>? progress = null)
    {
        Directory.CreateDirectory(dataDir);
        var watch = Stopwatch.StartNew();
        var failures = new List<string>();
        var details = new List<CrashRound>();
        long savedCoin = 0, savedLevel = 0;
        bool everSaved = false;
        int early = 0, alone = 0;
        for (int r = 1; r <= rounds; r++)
        {
            var round = OneRound(r, savedCoin, savedLevel, everSaved, failures);
            details.Add(round);
            if (round.KilledBeforePlay) early++;
            if (round.ExitedAlone) alone++;
            if (round.SavedCoin >= 0) { savedCoin = round.SavedCoin; savedLevel = round.SavedLevel; everSaved |= File.Exists(SettingsPath); }
            progress?.Invoke(round);
        }
        return new CrashReport(rounds, details, failures, early, alone, savedCoin, savedLevel, CountBadAnalyticsLines(), watch.Elapsed);
    }

    string SettingsPath => Path.Combine(dataDir, Settings.FileName);

    /// <summary>What a round starts the game from.</summary>
    public enum RoundKind { Play, Recovery, EarlierLevel }

    /// <summary>Share of rounds that damage the save first, and of rounds that start at an earlier level.</summary>
    public double RecoveryShare { get; init; } = 0.25;
    public double EarlierLevelShare { get; init; } = 0.25;

    // The progress saved after the last round: every key the game keeps as progress.
    Dictionary<string, long> progress = new(StringComparer.Ordinal);

    CrashRound OneRound(int r, long prevCoin, long prevLevel, bool everSaved, List<string> failures)
    {
        double pick = rng.NextDouble();
        var kind = pick < RecoveryShare && File.Exists(SettingsPath) ? RoundKind.Recovery
            : pick < RecoveryShare + EarlierLevelShare && prevLevel > 0 ? RoundKind.EarlierLevel : RoundKind.Play;
        int startLevel = kind == RoundKind.EarlierLevel ? rng.Next(0, (int)Math.Min(prevLevel, int.MaxValue)) : -1;
        // A save this harness damaged that no start has written clean yet (a kill came first) is still damaged.
        string? damaged = kind == RoundKind.Recovery ? Damage(SettingsPath) : StillDamaged();
        var psi = new ProcessStartInfo(child.File)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in child.Arguments) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--report-shown", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        foreach (var a in ExtraArguments) psi.ArgumentList.Add(a);
        if (startLevel >= 0) { psi.ArgumentList.Add("--level"); psi.ArgumentList.Add(startLevel.ToString(CultureInfo.InvariantCulture)); }

        var lines = new List<string>();
        var errors = new List<string>();
        using var started = new ManualResetEventSlim(false);
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == ShownValues.StartedLine) started.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };

        bool beforePlay = rng.NextDouble() < StartupKillShare;
        var watch = Stopwatch.StartNew();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (beforePlay)
        {
            started.Wait(TimeSpan.FromSeconds(0.05 + rng.NextDouble() * 0.6));
        }
        else
        {
            if (!started.Wait(TimeSpan.FromSeconds(60))) failures.Add($"round {r}: the child did not start within 60 s");
            p.WaitForExit(TimeSpan.FromSeconds(rng.NextDouble() * PlaySeconds));
        }
        bool exitedAlone = p.HasExited;
        double killedAfter = watch.Elapsed.TotalSeconds;
        if (!exitedAlone)
        {
            try { p.Kill(); } catch (InvalidOperationException) { exitedAlone = true; }
        }
        p.WaitForExit(); // also drains both pipes: every line the child wrote before it died is in hand
        if (exitedAlone && p.ExitCode != 0) failures.Add($"round {r}: the child ended by itself with exit code {p.ExitCode}: {Tail(errors)}");
        lock (errors)
            foreach (var e in errors)
                if (e.Contains("Unhandled exception", StringComparison.Ordinal) || e.Contains(" failed: ", StringComparison.Ordinal))
                { failures.Add($"round {r}: the child reported an error: {e}"); break; }

        long firstCoin = -1, firstLevel = -1, lastCoin = -1, lastLevel = -1;
        int shown = 0;
        lock (lines)
            foreach (var line in lines)
            {
                if (!ShownValues.TryParse(line, out var c, out var l)) continue;
                if (shown++ == 0) { firstCoin = c; firstLevel = l; }
                lastCoin = Math.Max(lastCoin, c);
                lastLevel = Math.Max(lastLevel, l);
            }

        long savedCoin = prevCoin, savedLevel = prevLevel;
        Dictionary<string, long>? saved = null;
        var file = SettingsPath;
        if (!File.Exists(file))
        {
            if (everSaved) failures.Add($"round {r}: the save file is gone");
            savedCoin = 0; savedLevel = 0;
        }
        else if (!TryReadStrict(file, out var values, out var why) && !(damaged != null && Untouched(file, damaged, out values)))
        {
            failures.Add($"round {r}: the save file is unreadable after a kill {killedAfter:0.000} s in: {why}");
            savedCoin = -1;
        }
        else
        {
            savedCoin = values.GetValueOrDefault("Coin");
            savedLevel = values.GetValueOrDefault("Level");
            saved = values;
        }
        // Copies kept aside (a temporary file a kill left behind is no copy: the next start clears it away). The save
        // this round damaged on purpose may be kept aside once; the game's own saves never.
        bool allowedAside = damaged != null;
        foreach (var aside in Directory.GetFiles(dataDir, Settings.FileName + ".*-*").Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            if (!reportedAside.Add(aside)) continue;
            if (allowedAside) { allowedAside = false; continue; }
            failures.Add($"round {r}: the game kept its own save aside as damaged: {Path.GetFileName(aside)}");
        }
        if (saved != null)
        {
            foreach (var f in ProgressWentBack(progress, saved)) failures.Add($"round {r} ({Describe(kind, startLevel)}): {f}");
            progress = Progress(saved);
        }

        if (savedCoin >= 0)
        {
            if (savedCoin < prevCoin) failures.Add($"round {r}: the coin total went down from {prevCoin} to {savedCoin}");
            if (savedLevel < prevLevel) failures.Add($"round {r}: the level index went down from {prevLevel} to {savedLevel}");
            if (lastCoin > savedCoin) failures.Add($"round {r}: the game showed {lastCoin} coins but saved {savedCoin}");
            if (lastLevel > savedLevel) failures.Add($"round {r}: the game showed level index {lastLevel} but saved {savedLevel}");
        }
        long expectedLevel = startLevel >= 0 ? startLevel : prevLevel;
        if (shown > 0 && (firstCoin != prevCoin || firstLevel != expectedLevel))
            failures.Add($"round {r}: restarted showing {firstCoin} coins at level index {firstLevel}, the save held {prevCoin} at {prevLevel}"
                + (startLevel >= 0 ? $" and the start was --level {startLevel}" : ""));

        return new CrashRound(r, killedAfter, beforePlay, exitedAlone, shown, lastCoin, lastLevel, savedCoin, savedLevel, kind);
    }

    static string Describe(RoundKind kind, int startLevel) => kind switch
    {
        RoundKind.Recovery => "recovering a damaged save",
        RoundKind.EarlierLevel => $"started with --level {startLevel}",
        _ => "play",
    };

    /// <summary>The keys the game keeps as progress, with their values.</summary>
    static Dictionary<string, long> Progress(Dictionary<string, long> values)
    {
        var p = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            if (IsProgress(key) != 0) p[key] = value;
        return p;
    }

    /// <summary>+1 for a value that only goes up, -1 for one that only goes down (fewest throws), 0 for a setting.</summary>
    static int IsProgress(string key) =>
        key is "Level" or "Coin" or "TutorialStep" || key.StartsWith("Stars.", StringComparison.Ordinal) ? 1
        : key.StartsWith("Throws.", StringComparison.Ordinal) ? -1 : 0;

    /// <summary>Every progress value of <paramref name="before"/> that <paramref name="after"/> lost or moved back.</summary>
    public static IEnumerable<string> ProgressWentBack(IReadOnlyDictionary<string, long> before, IReadOnlyDictionary<string, long> after)
    {
        foreach (var (key, was) in before)
        {
            if (!after.TryGetValue(key, out var now)) yield return $"{key} ({was}) is gone from the save";
            else if (IsProgress(key) > 0 && now < was) yield return $"{key} went down from {was} to {now}";
            else if (IsProgress(key) < 0 && now > was) yield return $"{key} went up from {was} to {now}";
        }
    }

    /// <summary>Damage a person's editor or a failing disk could do that leaves every value readable: a stray line, a
    /// key written twice with its own value, a missing header, Windows line ends.</summary>
    string? Damage(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException) { return null; }
        var lines = text.Split('\n').Where(l => l.Length > 0).ToList();
        if (lines.Count < 2) return null;
        switch (rng.Next(4))
        {
            case 0: lines.Insert(1 + rng.Next(lines.Count - 1), "this line is not a setting"); break;
            case 1: lines.Add(lines[1 + rng.Next(lines.Count - 1)]); break;
            case 2: lines.RemoveAt(0); break;
            default: lines = lines.Select(l => l + "\r").ToList(); break;
        }
        var damaged = string.Join("\n", lines) + "\n";
        File.WriteAllText(path, damaged);
        return lastDamage = damaged;
    }

    string? lastDamage;

    string? StillDamaged()
    {
        try { return lastDamage != null && File.Exists(SettingsPath) && File.ReadAllText(SettingsPath) == lastDamage ? lastDamage : null; }
        catch (IOException) { return null; }
    }

    /// <summary>The save as this round damaged it, when the game was killed before it wrote a clean one: its values,
    /// read past the damage.</summary>
    static bool Untouched(string path, string damaged, out Dictionary<string, long> values)
    {
        values = new Dictionary<string, long>(StringComparer.Ordinal);
        if (File.ReadAllText(path) != damaged) return false;
        foreach (var raw in damaged.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            int eq = line.IndexOf('=');
            if (eq > 0 && int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) values[line[..eq]] = n;
        }
        return true;
    }

    static string Tail(List<string> errors)
    {
        lock (errors) return errors.Count == 0 ? "(nothing on stderr)" : string.Join(" | ", errors.Skip(Math.Max(0, errors.Count - 3)));
    }

    /// <summary>Reads a save file the way a careful reader would: the header, then only key=whole-number lines, and a
    /// final newline (a torn write would miss it).</summary>
    public static bool TryReadStrict(string path, out Dictionary<string, long> values, out string why)
    {
        values = new Dictionary<string, long>(StringComparer.Ordinal);
        string text;
        // read as the game reads it: a pipe or a device put there is refused, not waited on or read without end
        try { text = DataFile.ReadText(path, Settings.MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { why = ex.Message; return false; }
        if (text.Length == 0) { why = "the file is empty"; return false; }
        if (!text.EndsWith('\n')) { why = "the file does not end with a newline"; return false; }
        var lines = text.Split('\n');
        if (!lines[0].StartsWith('#')) { why = "no header line"; return false; }
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            { why = $"line {i + 1} is not key=number: \"{line}\""; return false; }
            values[line[..eq]] = n;
        }
        why = "";
        return true;
    }

    int CountBadAnalyticsLines()
    {
        var path = Path.Combine(dataDir, "analytics.jsonl");
        if (!File.Exists(path)) return 0;
        int bad = 0;
        // read as the game reads its files; the sink rotates at its cap, so a file far past it is not the game's
        using var reader = new StreamReader(DataFile.OpenRead(path, 2 * AnalyticsSink.MaxFileBytes));
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            try { using var _ = JsonDocument.Parse(line); }
            catch (JsonException) { bad++; }
        }
        return bad;
    }
}
