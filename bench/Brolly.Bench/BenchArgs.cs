using System.Globalization;
using Brolly.Desktop.Graphics;

namespace Brolly.Bench;

/// <summary>A harness's command line refused: what was wrong, said as "error: …" with the harness's usage.</summary>
public sealed class BenchArgsException(string message) : Exception(message);

/// <summary>Reads the harnesses' options the same way everywhere: a value that is missing, not a number, out of
/// range or unknown is refused with the option's name, rather than ending in a stack trace or taken as a default.</summary>
public static class BenchArgs
{
    /// <summary>The value after the option at <paramref name="i"/>, moving past it.</summary>
    public static string Value(string[] args, ref int i)
    {
        string option = args[i];
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new BenchArgsException($"{option} needs a value");
        return args[++i];
    }

    public static int Count(string option, string text, int min = 1, int max = 1_000_000)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new BenchArgsException($"{option}: '{text}' is not a whole number");
        if (n < min || n > max) throw new BenchArgsException($"{option}: {n} is not between {min} and {max}");
        return n;
    }

    /// <summary>WIDTHxHEIGHT, each 64 to 8192 pixels.</summary>
    public static (int W, int H) Size(string option, string text)
    {
        string[] p = text.Split('x');
        if (p.Length != 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new BenchArgsException($"{option}: '{text}' is not WIDTHxHEIGHT (for example 540x960)");
        if (w < 64 || h < 64 || w > 8192 || h > 8192) throw new BenchArgsException($"{option}: {text}: each side must be 64 to 8192 pixels");
        return (w, h);
    }

    public static ShadowQuality Shadows(string option, string text) =>
        !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) && Enum.TryParse(text, ignoreCase: true, out ShadowQuality q) && Enum.IsDefined(q)
            ? q
            : throw new BenchArgsException($"{option}: '{text}' is not one of Off, Hard, Soft");

    /// <summary>A list like "1,3,6" or "1-6" or a mix, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static List<int> Levels(string option, string text, int min, int max)
    {
        var levels = new List<int>();
        foreach (string part in text.Split(','))
        {
            string[] r = part.Split('-');
            if (r.Length > 2) throw new BenchArgsException($"{option}: '{part}' is not a level or a range of levels");
            int a = Count(option, r[0], min, max), b = r.Length > 1 ? Count(option, r[1], min, max) : a;
            if (b < a) throw new BenchArgsException($"{option}: {part} runs backwards");
            for (int i = a; i <= b; i++) levels.Add(i);
        }
        return levels;
    }

    public static BenchArgsException Unknown(string option) => new($"unknown option {option}");
}
