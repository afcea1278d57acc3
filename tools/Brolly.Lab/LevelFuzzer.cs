/*
 * Stress-tests the level loader with randomly altered copies of seed level texts and records each
 * outcome that breaks a rule. The constructor fixes the seeds and the random stream. Run then
 * loops: Mutate makes one change to one seed, LevelLoader.TryParse reads the text, and a level
 * that comes back goes to the caller's build action. NudgeNumber and ReplaceNumber both find their
 * targets through NumberSpots. Broken rules, and exceptions from loading or building, are
 * collected as text in Result.Failures, so one bad mutant does not end the run.
 */
using System.Diagnostics;
using System.Text;
using Brolly.Game.Levels;

namespace Brolly.Lab;

/// <summary>
/// Mutates level files (truncation, wrong types, huge numbers, NaN, deep nesting, duplicate keys, unknown fields,
/// very long strings, byte noise) and checks that every mutant is either loaded and buildable or refused with a
/// reason — never a crash, a hang or unbounded memory. Gentle mutations (nudged numbers, reformatting, comments)
/// keep many mutants valid, so the build-and-play check sees real variety.
/// </summary>
public sealed class LevelFuzzer
{
    /// <summary>
    /// Accepted and Refused can add up to less than Inputs: a mutant that throws while loading or
    /// building is in neither count, only in Failures. One mutant may add several failures.
    /// </summary>
    public sealed record Result(int Inputs, int Accepted, int Refused, List<string> Failures, TimeSpan Longest)
    {
        /// <summary>Mutants larger than the loader's limit, all refused by size before parsing.</summary>
        public int RefusedBySize { get; init; }
        /// <summary>The most bytes one load allocated, and the largest input.</summary>
        public long MostAllocated { get; init; }
        public int LargestInput { get; init; }
        /// <summary>Per mutation kind: how many were tried and how many loaded.</summary>
        public IReadOnlyDictionary<string, (int tried, int accepted)> Kinds { get; init; } = new Dictionary<string, (int, int)>();

        public string Summary => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Inputs} mutated level files: {Accepted} loaded and played, {Refused} refused with a reason ({RefusedBySize} by size), {Failures.Count} failures; " +
            $"slowest {Longest.TotalMilliseconds:0} ms, largest input {LargestInput / 1024} KiB, most allocated by one load {MostAllocated / 1024} KiB");
    }

    /// <summary>A load may allocate this many bytes per input character plus a fixed allowance; more is a failure.</summary>
    public const int AllocationPerChar = 64;
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes, so a 1,000-character text may allocate 4,194,304 + 64,000
    /// = 4,258,304 bytes before it counts as a failure.
    /// </summary>
    public const long AllocationAllowance = 4 << 20;

    /// <summary>
    /// The choice of seed text and the mutations draw from this one stream, so an added or moved
    /// draw changes the mutants that follow it.
    /// </summary>
    readonly Random rng;
    readonly List<string> seeds;

    public LevelFuzzer(IEnumerable<string> seedTexts, int seed)
    {
        seeds = seedTexts.ToList();
        if (seeds.Count == 0) throw new ArgumentException("the fuzzer needs at least one level file to mutate");
        rng = new Random(seed);
    }

    /// <param name="build">Builds and runs an accepted level briefly; throws if it cannot be played.</param>
    public Result Run(int inputs, Action<LevelData>? build = null)
    {
        int accepted = 0, refused = 0, bySize = 0, largest = 0;
        long mostAllocated = 0;
        var failures = new List<string>();
        var longest = TimeSpan.Zero;
        var kinds = new Dictionary<string, (int tried, int accepted)>(StringComparer.Ordinal);
        for (int i = 0; i < inputs; i++)
        {
            var (kind, text) = Mutate(seeds[rng.Next(seeds.Count)]);
            largest = Math.Max(largest, text.Length);
            // A kind not seen yet gives (0, 0). The tuple is a copy, so its new counts must be
            // written back after the catch, which also counts mutants that threw as tried.
            var k = kinds.GetValueOrDefault(kind);
            var sw = Stopwatch.StartNew();
            try
            {
                var problems = new List<LevelProblem>();
                // This counter only rises, whatever the collector frees, so the difference is the
                // total the load allocated on this thread, not its peak. The build action runs
                // later and is not included.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var level = LevelLoader.TryParse($"mutant{i}.json", text, problems);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                mostAllocated = Math.Max(mostAllocated, allocated);
                // The cast makes the product a long; as an int, 64 × 33,554,432 characters would
                // overflow.
                if (allocated > AllocationAllowance + (long)AllocationPerChar * text.Length)
                    failures.Add($"#{i} ({kind}): loading {text.Length} characters allocated {allocated / 1024} KiB");
                if (level == null)
                {
                    if (problems.Count == 0 || problems.Any(p => string.IsNullOrWhiteSpace(p.Message)))
                        failures.Add($"#{i} ({kind}): refused without a reason");
                    if (text.Length > LevelLoader.MaxFileBytes)
                    {
                        bySize++;
                        // Depends on the wording of the loader's message: a refusal for size has
                        // to contain "larger than".
                        if (!problems.Any(p => p.Message.Contains("larger than", StringComparison.Ordinal)))
                            failures.Add($"#{i} ({kind}): {text.Length} characters refused, but not for its size");
                    }
                    refused++;
                }
                else
                {
                    if (problems.Count > 0) failures.Add($"#{i} ({kind}): loaded but also reported problems");
                    if (text.Length > LevelLoader.MaxFileBytes) failures.Add($"#{i} ({kind}): {text.Length} characters loaded past the size limit");
                    // If this throws, the two counters below are skipped and the catch records a
                    // failure instead.
                    build?.Invoke(level);
                    accepted++;
                    k.accepted++;
                }
            }
            catch (Exception ex)
            {
                failures.Add($"#{i} ({kind}): {ex.GetType().Name}: {ex.Message}");
            }
            k.tried++;
            kinds[kind] = k;
            if (sw.Elapsed > longest) longest = sw.Elapsed;
        }
        return new Result(inputs, accepted, refused, failures, longest)
        {
            RefusedBySize = bySize,
            MostAllocated = mostAllocated,
            LargestInput = largest,
            Kinds = kinds,
        };
    }

    (string kind, string text) Mutate(string s)
    {
        // Draws 0 to 14 with equal chance; 10 has no case of its own and falls to the default.
        switch (rng.Next(15))
        {
            case 11: return ("nudged number", NudgeNumber(s));
            case 12: return ("reformatted", Reformat(s));
            // Here and below, IndexOf + 1 is the place just inside the first brace. A text without
            // a brace gives -1 + 1 = 0, so the insertion goes at the very start.
            case 13: return ("comment", s.Insert(s.IndexOf('{') + 1, " /* fuzz " + rng.Next(1000) + " */ "));
            // The string alone is longer than the limit, so the text exceeds it whatever the
            // seed's size.
            case 14: return ("oversized", s.Insert(s.IndexOf('{') + 1, "\"name\": \"" + new string('y', LevelLoader.MaxFileBytes + rng.Next(1, 200_000)) + "\","));
            // The cut falls between 0 and Length - 1, so a non-empty seed loses at least its last
            // character; Max lets an empty seed through as s[..0].
            case 0: return ("truncate", s[..rng.Next(Math.Max(1, s.Length))]);
            case 1: return ("wrong type", ReplaceNumber(s, "\"seven\""));
            case 2: return ("huge number", ReplaceNumber(s, rng.Next(2) == 0 ? "1e38" : "-99999999999"));
            case 3: return ("NaN", ReplaceNumber(s, rng.Next(2) == 0 ? "NaN" : "\"NaN\""));
            case 4:
            {
                int depth = rng.Next(10, 3000);
                return ("deep nesting", s.Insert(s.IndexOf('{') + 1, "\"deep\": " + new string('[', depth) + new string(']', depth) + ","));
            }
            case 5: return ("duplicate key", s.Insert(s.IndexOf('{') + 1, "\"name\": \"dup\","));
            case 6: return ("unknown field", s.Insert(s.IndexOf('{') + 1, $"\"extra{rng.Next(100)}\": {rng.Next(100)},"));
            case 7: return ("long string", s.Insert(s.IndexOf('{') + 1, "\"name\": \"" + new string('x', rng.Next(100, 400_000)) + "\","));
            case 8:
            {
                var b = new StringBuilder(s);
                for (int k = rng.Next(1, 8); k > 0; k--) b[rng.Next(b.Length)] = (char)rng.Next(32, 127);
                return ("noise", b.ToString());
            }
            case 9: return ("negative size", ReplaceNumber(s, "-" + rng.Next(1, 50)));
            default: return ("empty", rng.Next(2) == 0 ? "" : "null");
        }
    }

    /// <summary>Scales one number by 0.5–1.5 (often still a valid level).</summary>
    string NudgeNumber(string s)
    {
        var spots = NumberSpots(s);
        if (spots.Count == 0) return s;
        var (st, len) = spots[rng.Next(spots.Count)];
        if (!double.TryParse(s.AsSpan(st, len), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)) return s;
        // The factor is at least 0.5 and below 1.5, and at most three decimals are kept: 10 × 0.75
        // gives 7.5, so a whole number can turn into a fraction.
        var nudged = (v * (0.5 + rng.NextDouble())).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        return s[..st] + nudged + s[(st + len)..];
    }

    /// <summary>Spaces and line breaks after punctuation: the same level, written differently.</summary>
    string Reformat(string s)
    {
        var b = new StringBuilder(s.Length * 2);
        foreach (char c in s)
        {
            b.Append(c);
            if (c is ',' or '{' or '[' or ':' && rng.Next(2) == 0) b.Append(rng.Next(3) == 0 ? "\n\t" : "  ");
        }
        return b.ToString();
    }

    static List<(int start, int len)> NumberSpots(string s)
    {
        var spots = new List<(int start, int len)>();
        for (int i = 0; i < s.Length; i++)
        {
            // A number has to follow a space or a colon: in [1, 2] only the 2 is found. In "size":
            // 12 the spot is (8, 2).
            if ((char.IsDigit(s[i]) || s[i] == '-') && i > 0 && (s[i - 1] == ' ' || s[i - 1] == ':'))
            {
                int j = i + 1;
                while (j < s.Length && (char.IsDigit(s[j]) || s[j] == '.' || s[j] == 'e' || s[j] == '-')) j++;
                spots.Add((i, j - i));
                // The loop's i++ then skips the character that ended the run; it is neither a
                // digit nor a minus, so no number can start there.
                i = j;
            }
        }
        return spots;
    }

    /// <summary>
    /// The replacement goes in as given, so a caller that wants a JSON string supplies the quotes.
    /// A text without spots comes back unchanged but still counts under its kind.
    /// </summary>
    string ReplaceNumber(string s, string with)
    {
        var spots = NumberSpots(s);
        if (spots.Count == 0) return s;
        var (st, len) = spots[rng.Next(spots.Count)];
        return s[..st] + with + s[(st + len)..];
    }
}
