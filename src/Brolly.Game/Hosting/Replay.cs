using System.Globalization;
using Brolly.Engine.Input;
using Brolly.Engine.Services;
using Brolly.Game.Flow;

namespace Brolly.Game.Hosting;

/// <summary><c>--replay FILE</c>: plays a recording headless, frame by frame as it is read, and checks that it comes to
/// the recorded outcome and coins.</summary>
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
        ulong playSeed = rec.Meta.TryGetValue("seed", out var s) && ulong.TryParse(s, out var sv) ? sv : seed ?? 1;
        int? playLevel = rec.Meta.TryGetValue("level", out var l) && int.TryParse(l, out var lv) ? lv : level;
        string? levelsDir = rec.Meta.TryGetValue("levels", out var d) ? d : levelsDirectory;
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
        bool same = want == outcome && (!rec.Meta.TryGetValue("coins", out var wc) || wc == coins.ToString(CultureInfo.InvariantCulture));
        output.WriteLine(same ? "the replay reached the recorded result"
            : $"the replay differs from the recording (recorded: {PrintableText.Escape(want)}, {PrintableText.Escape(rec.Meta.GetValueOrDefault("coins", "?"))} coins)");
        return same ? 0 : 1;
    }
}
