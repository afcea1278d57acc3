using System.Globalization;
using Brolly.Engine.Input;
using Brolly.Engine.Services;
using Brolly.Game.Flow;

namespace Brolly.Game.Hosting;

/// <summary><c>--replay FILE</c>: plays a recording headless, frame by frame as it is read, and checks that it comes to
/// the recorded outcome and coins. Every header it reads is checked before anything plays: a value that is no number
/// of its kind, or out of its range, is refused with its name and why.</summary>
public static class Replay
{
    /// <summary>Replays <paramref name="file"/>; the seed, level and levels folder the recording names win over the
    /// ones given. 0 when it reached the recorded result.</summary>
    public static int Run(string file, string? dataDirectory, ulong? seed, int? level, string? levelsDirectory, TextWriter output, TextWriter errors)
    {
        // Read as it plays, one frame at a time: memory stays flat however long the recording.
        using var rec = new RecordingReader(file);
        if (!rec.Meta.TryGetValue("outcome", out var want))
            throw new FormatException($"{file}: the recording has no recorded outcome (no '# outcome=' line), so a replay could not be checked; record it again with --record");
        if (!IsOutcome(want)) throw rec.Refused("outcome", want, "is not an outcome (completed, failed or none)");
        ulong playSeed = seed ?? 1;
        if (rec.Meta.TryGetValue("seed", out var s) && !ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out playSeed))
            throw rec.Refused("seed", s, $"is not a seed (a whole number from 0 to {ulong.MaxValue})");
        int? playLevel = level;
        if (rec.Meta.TryGetValue("level", out var l))
            playLevel = int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var lv) ? lv
                : throw rec.Refused("level", l, $"is not a level index (a whole number from 0 to {int.MaxValue})");
        int? wantCoins = null;
        if (rec.Meta.TryGetValue("coins", out var c))
            wantCoins = int.TryParse(c, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var cv) ? cv
                : throw rec.Refused("coins", c, $"is not a number of coins (a whole number from {int.MinValue} to {int.MaxValue})");
        string? levelsDir = levelsDirectory;
        if (rec.Meta.TryGetValue("levels", out var d))
        {
            if (d.Length == 0 || !PrintableText.IsPrintable(d) || !Path.IsPathFullyQualified(d))
                throw rec.Refused("levels", d, "is not a levels folder (the full path of one)");
            if (!Directory.Exists(d))
                throw rec.Refused("levels", d, File.Exists(d) ? "is a file, not a levels folder" : "the levels folder does not exist; put it back there or record again");
            levelsDir = d;
        }
        using var game = GameSession.Create(GameLevels.Prepare(new SessionOptions
        {
            DataDirectory = dataDirectory != null ? DataDirectory.Resolve(dataDirectory) : null,
            LevelsDirectory = levelsDir,
            Seed = playSeed,
            Level = playLevel,
            SaveProblemsTo = errors,
        }, errors));
        int coinsBefore = game.Scene.Settings.GetInt(SavedProgress.Coin);
        while (rec.Next() is { } frame)
        {
            InputRecording.Feed(frame, game.Scene.Input);
            game.Scene.Frame(frame.Dt);
        }
        string outcome = GameSession.OutcomeName(game.Won);
        int coins = game.Scene.Settings.GetInt(SavedProgress.Coin) - coinsBefore;
        output.WriteLine($"replayed {rec.FramesRead} frames: outcome {outcome}, {coins} coins, level index {game.Level}");
        bool same = want == outcome && (wantCoins == null || wantCoins == coins);
        output.WriteLine(same ? "the replay reached the recorded result"
            : $"the replay differs from the recording (recorded: {PrintableText.Escape(want)}, {PrintableText.Escape(rec.Meta.GetValueOrDefault("coins", "?"))} coins)");
        return same ? 0 : 1;
    }

    static bool IsOutcome(string s) => s == GameSession.OutcomeName(true) || s == GameSession.OutcomeName(false) || s == GameSession.OutcomeName(null);
}
