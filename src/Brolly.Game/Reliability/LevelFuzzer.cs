/*
 * Feeds damaged level texts to the level loader and tallies how it copes. For each input, Run
 * picks one of the seed texts, Mutate damages it in one of eleven ways, and LevelLoader.TryParse
 * either returns a level, which goes to the optional build callback, or returns null. One Random
 * drives every choice, so the same seed texts, seed number and sequence of calls give the same
 * mutants, and a second Run on one instance continues the sequence.
 */
using System.Diagnostics;
using System.Text;

namespace Brolly.Game;

/// <summary>
/// Mutates level files (truncation, wrong types, huge numbers, NaN, deep nesting, duplicate keys, unknown fields,
/// very long strings, byte noise) and checks that every mutant is either loaded and buildable or refused with a
/// reason — never a crash, a hang or unbounded memory.
/// </summary>
public sealed class LevelFuzzer
{
    /// <summary>
    /// Accepted and Refused leave out inputs that threw, so their sum can be below Inputs. One
    /// input can be counted there and also appear in Failures, such as a refusal without a reason.
    /// </summary>
    public sealed record Result(int Inputs, int Accepted, int Refused, List<string> Failures, TimeSpan Longest);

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
        int accepted = 0, refused = 0;
        var failures = new List<string>();
        var longest = TimeSpan.Zero;
        for (int i = 0; i < inputs; i++)
        {
            var (kind, text) = Mutate(seeds[rng.Next(seeds.Count)]);
            var sw = Stopwatch.StartNew();
            try
            {
                var problems = new List<LevelProblem>();
                var level = LevelLoader.TryParse($"mutant{i}.json", text, problems);
                if (level == null)
                {
                    // A refusal needs at least one problem, and one blank message among several is
                    // enough to fail it.
                    if (problems.Count == 0 || problems.Any(p => string.IsNullOrWhiteSpace(p.Message)))
                        failures.Add($"#{i} ({kind}): refused without a reason");
                    refused++;
                }
                else
                {
                    if (problems.Count > 0) failures.Add($"#{i} ({kind}): loaded but also reported problems");
                    build?.Invoke(level);
                    accepted++;
                }
            }
            catch (Exception ex)
            {
                failures.Add($"#{i} ({kind}): {ex.GetType().Name}: {ex.Message}");
            }
            // Outside the try, so inputs that threw are timed too; the time covers parsing and
            // build together.
            if (sw.Elapsed > longest) longest = sw.Elapsed;
        }
        return new Result(inputs, accepted, refused, failures, longest);
    }

    (string kind, string text) Mutate(string s)
    {
        switch (rng.Next(11))
        {
            // The kept length runs from 0 to s.Length - 1, so a non-empty text loses at least its
            // last character.
            case 0: return ("truncate", s[..rng.Next(Math.Max(1, s.Length))]);
            case 1: return ("wrong type", ReplaceNumber(s, "\"seven\""));
            case 2: return ("huge number", ReplaceNumber(s, rng.Next(2) == 0 ? "1e38" : "-99999999999"));
            case 3: return ("NaN", ReplaceNumber(s, rng.Next(2) == 0 ? "NaN" : "\"NaN\""));
            case 4:
            {
                int depth = rng.Next(10, 3000);
                // Without a brace IndexOf gives -1, so the insert lands at position 0.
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

    string ReplaceNumber(string s, string with)
    {
        var spots = new List<(int start, int len)>();
        for (int i = 0; i < s.Length; i++)
        {
            // A number counts only straight after a space or colon, so the 3 in "[3" is passed
            // over. In "w: 12.5," the span is the four characters 12.5.
            if ((char.IsDigit(s[i]) || s[i] == '-') && i > 0 && (s[i - 1] == ' ' || s[i - 1] == ':'))
            {
                int j = i + 1;
                while (j < s.Length && (char.IsDigit(s[j]) || s[j] == '.' || s[j] == 'e' || s[j] == '-')) j++;
                spots.Add((i, j - i));
                i = j;
            }
        }
        // With no number found the seed text goes through unchanged, still labelled with the
        // chosen kind.
        if (spots.Count == 0) return s;
        var (st, len) = spots[rng.Next(spots.Count)];
        return s[..st] + with + s[(st + len)..];
    }
}
