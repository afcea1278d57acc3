/*
 * Writes a small recording with one header line changed, added or doubled, and runs Replay.Run on
 * it. The Headers table pairs that line with the expected result, and the one theory builds the
 * file, replays it and checks either the printed summary or the exception. Three endings are told
 * apart: a clean replay returns 0, a readable header that disagrees with what was played returns
 * 1, and an unusable header throws before any output. The recording lives in a scratch folder that
 * is disposed with the test.
 */
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary><c>--replay</c> reads the seed, level, frames, coins, outcome and levels folder from the recording's
/// header: each is checked before anything plays, and one that is not a number of its kind, is out of range or
/// contradicts the file is refused with its name and why.</summary>
[Collection("game")]
public class ReplayTests
{
    /// <summary>
    /// The headers that replay cleanly, swapped out one at a time by the rows. Their length counts:
    /// with the frames row in place the file is 16 bytes of first line, 65 of headers and 3 × 28 of
    /// frames, the 165 its refusal quotes, so a change here or to the frame line changes that
    /// message.
    /// </summary>
    const string Good = "# seed=7\n# level=1\n# outcome=none\n# coins=0\n# frames=3\n";

    /// <summary>(the header line put in place of the good one, or added; the refusal after the file's name, or null
    /// when it replays)</summary>
    public static TheoryData<string, string?> Headers => new()
    {
        { "# seed=7", null },
        { "# seed=18446744073709551615", null },
        { "# seed=18446744073709551616", "# seed=18446744073709551616: is not a seed (a whole number from 0 to 18446744073709551615)" },
        { "# seed=999999999999999999999999999999", "# seed=999999999999999999999999999999: is not a seed (a whole number from 0 to 18446744073709551615)" },
        { "# seed=-1", "# seed=-1: is not a seed (a whole number from 0 to 18446744073709551615)" },
        { "# seed= 7", "# seed= 7: is not a seed (a whole number from 0 to 18446744073709551615)" },
        { "# level=999", null }, // past the last level the levels come round again
        { "# level=-5", "# level=-5: is not a level index (a whole number from 0 to 2147483647)" },
        { "# level=2147483648", "# level=2147483648: is not a level index (a whole number from 0 to 2147483647)" },
        { "# level=one", "# level=one: is not a level index (a whole number from 0 to 2147483647)" },
        { "# frames=99999999999", "# frames=99999999999: is more frames than this file can hold (a file of 165 bytes holds at most 11)" },
        { "# frames=-1", "# frames=-1: is not a frame count (a whole number, 0 or more)" },
        { "# coins=-3", "the replay differs" },
        { "# coins=lots", "# coins=lots: is not a number of coins (a whole number from -2147483648 to 2147483647)" },
        { "# coins=99999999999", "# coins=99999999999: is not a number of coins (a whole number from -2147483648 to 2147483647)" },
        { "# outcome=won", "# outcome=won: is not an outcome (completed, failed or none)" },
        { "# outcome=" + new string('x', 300), "# outcome=" + new string('x', 200) + "…: is not an outcome (completed, failed or none)" },
        { "# outcome=none\n# outcome=completed", "# outcome=completed: is given twice" },
        { "# levels=" + LevelLibrary.DefaultDirectory, null },
        { "# levels=", "# levels=: is not a levels folder (the full path of one)" },
        { "# levels=levels", "# levels=levels: is not a levels folder (the full path of one)" },
        { "# levels=/no/such/brolly/levels", "# levels=/no/such/brolly/levels: the levels folder does not exist; put it back there or record again" },
        { "# levels=" + Path.Combine(LevelLibrary.DefaultDirectory, "tutorial.json"), $"# levels={Path.Combine(LevelLibrary.DefaultDirectory, "tutorial.json")}: is a file, not a levels folder" },
        { "# levels=/bin/sh\u001b[2J", "# levels=/bin/sh\\u001B[2J: is not a levels folder (the full path of one)" },
    };

    /// <summary>
    /// A row must contain '=', since the text before the first one is the key that finds the header
    /// to replace.
    /// </summary>
    [Theory]
    [MemberData(nameof(Headers))]
    public void EveryHeaderIsCheckedBeforeAnythingPlays(string line, string? refusal)
    {
        using var dir = new ScratchDir("brolly-replay");
        var path = dir.Sub("a.rec");
        string key = line[..line.IndexOf('=')];
        // Good ends in a newline, so the split leaves an empty last entry; dropping it keeps an
        // added header directly under the others.
        var header = Good.Split('\n').Where(l => l.Length > 0).ToList();
        int at = header.FindIndex(l => l.StartsWith(key + "=", StringComparison.Ordinal));
        // A "# levels=" row finds no match and is added at the end. The doubled outcome row
        // replaces one entry with a two-line string, which puts both lines in the file.
        if (at >= 0) header[at] = line; else header.Add(line);
        File.WriteAllText(path, "brolly-input v1\n" + string.Join('\n', header) + "\n" + string.Concat(Enumerable.Repeat("0.016666668 270 125 --- - -\n", 3)));
        var output = new StringWriter();

        // "the replay differs" is a mark for this branch, not a message to compare: -3 is a valid
        // number of coins, so the file plays and then fails to match.
        if (refusal is null or "the replay differs")
        {
            Assert.Equal(refusal == null ? 0 : 1, Replay.Run(path, null, null, null, null, output, TextWriter.Null));
            // The summary tells what was played, not what the header claims, so the row with
            // coins=-3 also prints 0 coins.
            Assert.StartsWith("replayed 3 frames: outcome none, 0 coins", output.ToString(), StringComparison.Ordinal);
            return;
        }
        var ex = Assert.Throws<FormatException>(() => Replay.Run(path, null, null, null, null, output, TextWriter.Null));
        Assert.Equal($"{path}: {refusal}", ex.Message);
        Assert.Equal("", output.ToString()); // nothing played
    }
}
