using System.Globalization;
using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;

namespace Brolly.Lab;

/// <summary>
/// The crash test's child: plays on from the saved progress with the autoplayer (pressing next level or retry after
/// each outcome, as a player would) and writes a "shown Coin=N Level=I" line to the output after every frame in
/// which the coin label or the level label changed. The line is written after the frame has ended, so after the
/// frame's settings were saved: whatever a line reports must survive a kill that comes after it.
/// </summary>
public static class ShownValues
{
    public const string StartedLine = "started";
    public const string ShownPrefix = "shown ";

    /// <summary>Plays until <paramref name="outcomes"/> levels have ended or <paramref name="maxFrames"/> frames have run.</summary>
    public static int Run(SessionOptions options, TextWriter output, int outcomes = 6, int maxFrames = 200_000)
    {
        using var session = GameSession.Create(options);
        var scene = session.Scene;
        var canvas = session.Refs.Canvas;
        var auto = new Autoplayer(scene) { ContinueAfterOutcome = true };
        output.WriteLine(StartedLine);
        output.Flush();
        string? lastCoin = null, lastLevel = null;
        int ended = 0;
        var previous = AutoplayOutcome.Playing;
        for (int frame = 0; frame < maxFrames && ended < outcomes && !scene.Time.QuitRequested; frame++)
        {
            auto.BeforeFrame();
            scene.Frame(HeadlessRunner.FrameTime);
            string? coin = canvas.coinText?.Value, level = canvas.levelText?.Value;
            if (coin != lastCoin || level != lastLevel)
            {
                lastCoin = coin; lastLevel = level;
                output.WriteLine(Format(coin, level));
                output.Flush();
            }
            if (auto.Outcome != AutoplayOutcome.Playing && previous == AutoplayOutcome.Playing) ended++;
            previous = auto.Outcome;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done: {ended} levels ended, coins {session.Refs.Levels.coinAmount}, level {session.Refs.Levels.level}"));
        return 0;
    }

    static string Format(string? coinLabel, string? levelLabel) =>
        string.Create(CultureInfo.InvariantCulture, $"{ShownPrefix}Coin={(coinLabel ?? "").Trim()} Level={LevelIndexOf(levelLabel)}");

    /// <summary>The level index a level label stands for: "Tutorial LEVEL" is 0, "Level N" is N − 1; -1 when
    /// unreadable.</summary>
    public static long LevelIndexOf(string? label)
    {
        if (label == null) return -1;
        if (label == "Tutorial LEVEL") return 0;
        const string prefix = "Level ";
        if (!label.StartsWith(prefix, StringComparison.Ordinal)) return -1;
        return long.TryParse(label.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n - 1 : -1;
    }

    /// <summary>Reads a "shown" line back: false for any other line.</summary>
    public static bool TryParse(string line, out long coin, out long level)
    {
        coin = level = -1;
        if (!line.StartsWith(ShownPrefix, StringComparison.Ordinal)) return false;
        int c = line.IndexOf("Coin=", StringComparison.Ordinal), l = line.IndexOf(" Level=", StringComparison.Ordinal);
        if (c < 0 || l < c) return false;
        var coinText = line.AsSpan(c + 5, l - c - 5);
        if (coinText.Length > 0 && !long.TryParse(coinText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out coin)) return false;
        return long.TryParse(line.AsSpan(l + 7), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level);
    }
}
