using System.Globalization;
using System.Numerics;
using System.Text;
using Brolly.Engine.Services;

namespace Brolly.Engine.Input;

/// <summary>
/// A session's input, frame by frame: the frame time and what the frame saw of the pointer and the keys.
/// Recorded after each frame from the latched state; replayed by feeding events that latch to the same state.
/// With the same seed and frame times, a replay reaches the same outcome.
/// </summary>
public sealed class InputRecording
{
    public const string Header = "brolly-input v1";

    public readonly struct FrameInput
    {
        public FrameInput(float dt, Vector2 position, bool down, bool held, bool up, Key[] keysDown, Key[] keysUp)
        {
            Dt = dt; Position = position; Down = down; Held = held; Up = up; KeysDown = keysDown; KeysUp = keysUp;
        }
        public float Dt { get; }
        public Vector2 Position { get; }
        public bool Down { get; }
        public bool Held { get; }
        public bool Up { get; }
        public Key[] KeysDown { get; }
        public Key[] KeysUp { get; }
    }

    readonly List<FrameInput> frames = new();
    public Dictionary<string, string> Meta { get; } = new();
    public IReadOnlyList<FrameInput> Frames => frames;

    /// <summary>Call after each frame with that frame's time.</summary>
    public void Capture(InputState input, float dt)
    {
        List<Key>? down = null, up = null;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (input.KeyDown((Key)k)) (down ??= new()).Add((Key)k);
            if (input.KeyUp((Key)k)) (up ??= new()).Add((Key)k);
        }
        frames.Add(new FrameInput(dt, input.PointerPosition, input.PointerDown, input.PointerHeld, input.PointerUp,
            down?.ToArray() ?? Array.Empty<Key>(), up?.ToArray() ?? Array.Empty<Key>()));
    }

    /// <summary>Feeds frame i's events so that the next latch sees what the recorded frame saw.</summary>
    public void Feed(int i, InputState input) => Feed(frames[i], input);

    /// <summary>Feeds one frame's events so that the next latch sees what the recorded frame saw.</summary>
    public static void Feed(FrameInput f, InputState input)
    {
        input.MovePointer(f.Position);
        // Both edges in one frame: from up it was a tap, from held a release and a new press (still held after).
        if (f.Down && f.Up && input.FedPointerHeld) { input.ReleasePointer(); input.PressPointer(); }
        else
        {
            if (f.Down) input.PressPointer();
            if (f.Up) input.ReleasePointer();
            else if (f.Held && !input.FedPointerHeld) input.PressPointer();
        }
        foreach (var k in f.KeysDown) input.PressKey(k);
        foreach (var k in f.KeysUp) input.ReleaseKey(k);
    }

    /// <summary>Largest recording read (about an hour and a half of play at 60 frames a second).</summary>
    public const int MaxFileBytes = 16 << 20;
    /// <summary>Longest line of a recording; a frame takes about 40 characters.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>Refuses a path that a recording cannot be saved to (a device, a folder, a missing folder), before the
    /// session is played rather than after it.</summary>
    public static void CheckTarget(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException($"cannot record to {full}: it is a folder; give --record a file path");
        if (File.Exists(full) && DataFile.KindOf(full) is { } kind) throw new IOException($"cannot record to {full}: it is {kind}, not a regular file; give --record a file path");
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) throw new IOException($"cannot record to {full}: the folder {dir} does not exist");
    }

    /// <summary>Writes the recording (with its frame count, so a cut-off copy is told apart) through a temporary file of
    /// its own, then a rename; a failed write throws and leaves any earlier file as it was.</summary>
    public void Save(string path)
    {
        CheckTarget(path);
        var sb = new StringBuilder(Header).Append('\n');
        Meta["frames"] = frames.Count.ToString(CultureInfo.InvariantCulture);
        foreach (var kv in Meta) sb.Append("# ").Append(kv.Key).Append('=').Append(kv.Value).Append('\n');
        foreach (var f in frames)
        {
            sb.Append(f.Dt.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.Position.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.Position.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.Down ? 'd' : '-').Append(f.Held ? 'h' : '-').Append(f.Up ? 'u' : '-').Append(' ')
              .Append(f.KeysDown.Length == 0 ? "-" : string.Join(",", f.KeysDown)).Append(' ')
              .Append(f.KeysUp.Length == 0 ? "-" : string.Join(",", f.KeysUp)).Append('\n');
        }
        var full = Path.GetFullPath(path);
        var tmp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.UTF8.GetBytes(sb.ToString()));
                fs.Flush(true);
            }
            File.Move(tmp, full, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw new IOException($"the recording could not be saved to {full}: {SaveFailure.From(Path.GetDirectoryName(full)!, ex).Reason}", ex);
        }
    }

    /// <summary>Reads a whole recording; a damaged, cut-off or oversized file is refused with the reason.</summary>
    public static InputRecording Load(string path)
    {
        using var reader = new RecordingReader(path);
        var rec = new InputRecording();
        foreach (var kv in reader.Meta) rec.Meta[kv.Key] = kv.Value;
        while (reader.Next() is { } f) rec.frames.Add(f);
        return rec;
    }

    /// <summary>Parses one frame line; null when it is not one.</summary>
    internal static FrameInput? ParseFrame(string line, string path, int n)
    {
        var p = line.Split(' ');
        if (p.Length != 6 || p[3].Length != 3
            || !float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt < 0 || dt > 10
            || !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
            || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            return null;
        return new FrameInput(dt, new Vector2(x, y), p[3][0] == 'd', p[3][1] == 'h', p[3][2] == 'u', Keys(p[4], path, n), Keys(p[5], path, n));
    }

    static Key[] Keys(string s, string path, int n)
    {
        if (s == "-") return Array.Empty<Key>();
        var parts = s.Split(',');
        var keys = new Key[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!Enum.TryParse(parts[i], out keys[i]) || keys[i] is <= Key.None or >= Key.Count)
                throw new FormatException($"{path}: line {n} names an unknown key '{PrintableText.Escape(parts[i])}'");
        return keys;
    }
}
