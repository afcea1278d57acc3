using System.Globalization;
using System.Text;
using Brolly.Engine.Services;

namespace Brolly.Engine.Input;

/// <summary>
/// Reads a recording frame by frame, so a replay holds one frame at a time, however long the file. The header and
/// the <c># key=value</c> lines before the first frame are read at once (<see cref="Meta"/>). Refused with the reason
/// (a <see cref="FormatException"/> or an <see cref="IOException"/>): not a regular file, more than
/// <see cref="InputRecording.MaxFileBytes"/> (a file that says so up front before anything is read), a header given
/// twice, a frame count that is no count or more than the file can hold, a line longer than
/// <see cref="InputRecording.MaxLineChars"/>, a line that is not a frame, a last line cut off, or fewer or more frames
/// than the recording says it holds.
/// </summary>
public sealed class RecordingReader : IDisposable
{
    readonly StreamReader reader;
    readonly CountingStream counted;
    readonly string path;
    readonly StringBuilder line = new();
    readonly Dictionary<string, string> meta = new(StringComparer.Ordinal);
    string? held;
    int lineNumber, frames;
    bool ended;

    public RecordingReader(string path)
    {
        this.path = path;
        counted = DataFile.OpenRead(path, InputRecording.MaxFileBytes);
        try
        {
            reader = new StreamReader(counted, new UTF8Encoding(false, throwOnInvalidBytes: false));
            if (ReadLine() != InputRecording.Header)
                throw new FormatException($"{path}: not a Brolly input recording (the first line must be '{InputRecording.Header}')");
            while (ReadLine() is { } l)
            {
                if (l.Length == 0) continue;
                if (!l.StartsWith("# ", StringComparison.Ordinal)) { held = l; break; }
                int eq = l.IndexOf('=');
                if (eq <= 2) continue;
                if (!meta.TryAdd(l[2..eq], l[(eq + 1)..])) throw Refused(l[2..eq], l[(eq + 1)..], "is given twice");
            }
            FramesRecorded = ReadFrameCount(counted.ReportedLength);
        }
        catch
        {
            counted.Dispose();
            throw;
        }
    }

    /// <summary>The shortest line a frame can take ("0 0 0 --- - -" and its line end).</summary>
    public const int MinFrameBytes = 14;

    public IReadOnlyDictionary<string, string> Meta => meta;
    /// <summary>Frames read so far.</summary>
    public int FramesRead => frames;
    /// <summary>The frame count the recording says it holds, if it says.</summary>
    public int? FramesRecorded { get; }

    /// <summary>The refusal of a header line: its key and value (made printable, and cut short) and why.</summary>
    public FormatException Refused(string key, string value, string why) =>
        new($"{path}: # {PrintableText.Escape(key)}={PrintableText.Escape(value.Length > 200 ? value[..200] + "…" : value)}: {why}");

    /// <summary>The frame count the header gives, checked against the file: a count is a whole number, and a file of
    /// <paramref name="fileBytes"/> bytes holds at most that many bytes over the shortest frame line.</summary>
    int? ReadFrameCount(long fileBytes)
    {
        if (!meta.TryGetValue("frames", out var s)) return null;
        long bytes = fileBytes < 0 ? InputRecording.MaxFileBytes : fileBytes, most = bytes / MinFrameBytes;
        string tooMany = $"is more frames than this file can hold (a file of {DataFile.Size(bytes)} holds at most {most})";
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw Refused("frames", s, s.Length > 0 && s.All(char.IsAsciiDigit) ? tooMany : "is not a frame count (a whole number, 0 or more)");
        if (n > most) throw Refused("frames", s, tooMany);
        return n;
    }

    /// <summary>The next frame, or null at the end of a complete recording.</summary>
    public InputRecording.FrameInput? Next()
    {
        while (true)
        {
            var l = held ?? ReadLine();
            held = null;
            if (l == null)
            {
                if (FramesRecorded is { } want && want != frames)
                    throw new FormatException($"{path}: the recording is cut off: it holds {frames} of the {want} frames it says it recorded");
                return null;
            }
            if (l.Length == 0 || l.StartsWith("# ", StringComparison.Ordinal)) continue;
            var f = InputRecording.ParseFrame(l, path, lineNumber) ?? throw new FormatException($"{path}: line {lineNumber} is not a recorded frame");
            frames++;
            return f;
        }
    }

    string? ReadLine()
    {
        if (ended) return null;
        line.Clear();
        while (true)
        {
            int c = reader.Read();
            if (c < 0)
            {
                ended = true;
                if (line.Length == 0) return null;
                throw new FormatException($"{path}: the recording is cut off in the middle of line {lineNumber + 1}");
            }
            if (c == '\n') { lineNumber++; return line.ToString(); }
            if (line.Length >= InputRecording.MaxLineChars)
                throw new FormatException($"{path}: line {lineNumber + 1} is longer than {InputRecording.MaxLineChars} characters (not a recording)");
            line.Append((char)c);
        }
    }

    public void Dispose()
    {
        reader.Dispose();
        counted.Dispose();
    }
}
