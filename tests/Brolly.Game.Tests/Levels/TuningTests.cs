/*
 * Checks the tuning reader from both sides: bad text must give one problem and the default values,
 * good text must give no problem at all. The Hostile rows go through LevelLibrary.Load on a
 * scratch copy of the shipped files, so the effect of a bad tuning file on the levels beside it is
 * covered too. The range test calls Tuning.Parse directly, on the shipped file and on one-field
 * texts made from Tuning.Ranges. Both tests need Tuning to compare by value, since they hold a new
 * Tuning against a loaded one.
 */
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary>tuning.json is read as strictly as a level: values that would make a level unwinnable or end the game are
/// refused with the file, the field and the range, and the game plays with the built-in values.</summary>
public class TuningTests
{
    /// <summary>(tuning.json's text, field, what the reason says)</summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { """{ "umbrellaSpeed": 0 }""", "umbrellaSpeed", "is 0, must be between 4 and 40" },
        { """{ "umbrellaSpeed": -1 }""", "umbrellaSpeed", "is -1, must be between 4 and 40" },
        { """{ "paintIncreaseValue": 0 }""", "paintIncreaseValue", "is 0, must be between 0.008 and 0.5" },
        { """{ "paintIncreaseValue": -1 }""", "paintIncreaseValue", "must be between" },
        { """{ "paintIncreaseValue": 1e39 }""", "paintIncreaseValue", "must be a finite number" },
        { """{ "landingBlastRadius": 0 }""", "landingBlastRadius", "is 0, must be between 1.5 and 6" },
        { """{ "landingBlastRadius": -1 }""", "landingBlastRadius", "must be between" },
        { """{ "landingBlastRadius": 1e39 }""", "landingBlastRadius", "must be a finite number" },
        { """{ "slowMotionValue": 0 }""", "slowMotionValue", "must be between 0.05 and 0.5" },
        { """{ "cameraTransitionDelay": 1e30 }""", "cameraTransitionDelay", "must be between 0 and 5" },
        { """{ "umbrellaSpeed": "12" }""", "$.umbrellaSpeed", "wrong type" },
        { """{ "umbrellaSpeed": "NaN" }""", "$.umbrellaSpeed", "wrong type" },
        { """{ "umbrelaSpeed": 12 }""", "$", "unknown field" },
        { """{ "umbrellaSpeed": 12, "umbrellaSpeed": 13 }""", "$", "duplicate field" },
        { """[ 12 ]""", "$", "wrong type" },
        { "null", "$", "holds no tuning values" },
        { "{ \"umbrellaSpeed\": ", "$", "" },
        { "{ \"a\": " + new string('[', 50) + new string(']', 50) + " }", "$", "" },
        { "{ " + new string(' ', 17 * 1024) + " }", "$", "is larger than 16 KiB" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileTuningFileIsRefusedAndTheDefaultsPlay(string text, string field, string reason)
    {
        using var dir = new ScratchDir("brolly-tuning");
        // The shipped files are copied first and tuning.json is then written over its copy, so the
        // tuning text alone differs. In the other order File.Copy would throw, because it does not
        // overwrite.
        foreach (var f in Directory.GetFiles(LevelLibrary.DefaultDirectory, "*.json")) File.Copy(f, Path.Combine(dir.Path, Path.GetFileName(f)));
        File.WriteAllText(dir.Sub(Tuning.FileName), text);
        var lib = LevelLibrary.Load(dir.Path);
        // Exactly one problem also means that no copied level raised one of its own.
        var p = Assert.Single(lib.Problems);
        Assert.Equal(Tuning.FileName, p.File);
        // Only the start is compared, so a row with "$" also accepts a deeper path such as
        // "$.umbrellaSpeed".
        Assert.StartsWith(field, p.Field, StringComparison.Ordinal);
        Assert.Contains(reason, p.Message, StringComparison.Ordinal);
        Assert.Equal(new Tuning(), lib.Tuning);
        Assert.Equal(Directory.GetFiles(LevelLibrary.DefaultDirectory, "level*.json").Length, lib.LevelFiles.Count); // the levels still play
    }

    [Fact]
    public void TheShippedTuningAndEveryRangesEndsAreAccepted()
    {
        // The shipped file must match the built-in values, so a default changed in one place has
        // to change in the other.
        Assert.Empty(Tuning.Parse(Tuning.FileName, File.ReadAllText(Path.Combine(LevelLibrary.DefaultDirectory, Tuning.FileName)), out var shipped));
        Assert.Equal(new Tuning(), shipped);
        foreach (var (field, min, max, get) in Tuning.Ranges)
            foreach (var v in new[] { min, max })
            {
                // "R" writes a float that reads back exactly, which the equality below needs, and
                // the invariant culture keeps the decimal point: 0.008 must not become 0,008,
                // which would break the JSON.
                var json = $"{{ \"{field}\": {v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} }}";
                Assert.Empty(Tuning.Parse(Tuning.FileName, json, out var t));
                Assert.Equal(v, get(t));
            }
    }
}
