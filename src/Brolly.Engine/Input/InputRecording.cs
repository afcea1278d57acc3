using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brolly.Engine;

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
    public void Feed(int i, InputState input)
    {
        var f = frames[i];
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

    public void Save(string path)
    {
        var sb = new StringBuilder(Header).Append('\n');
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
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, sb.ToString());
        File.Move(tmp, path, true);
    }

    /// <summary>Reads a recording; a damaged file is refused with the line that is wrong.</summary>
    public static InputRecording Load(string path)
    {
        var rec = new InputRecording();
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header) throw new FormatException($"{path}: not a Brolly input recording (first line must be '{Header}')");
        for (int n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                int eq = line.IndexOf('=');
                if (eq > 2) rec.Meta[line[2..eq]] = line[(eq + 1)..];
                continue;
            }
            var p = line.Split(' ');
            if (p.Length != 6 || p[3].Length != 3
                || !float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt < 0 || dt > 10
                || !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
                || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
                throw new FormatException($"{path}: line {n + 1} is not a recorded frame");
            rec.frames.Add(new FrameInput(dt, new Vector2(x, y), p[3][0] == 'd', p[3][1] == 'h', p[3][2] == 'u', Keys(p[4], path, n), Keys(p[5], path, n)));
        }
        return rec;
    }

    static Key[] Keys(string s, string path, int n)
    {
        if (s == "-") return Array.Empty<Key>();
        var parts = s.Split(',');
        var keys = new Key[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!Enum.TryParse(parts[i], out keys[i]) || keys[i] is <= Key.None or >= Key.Count)
                throw new FormatException($"{path}: line {n + 1} names an unknown key '{parts[i]}'");
        return keys;
    }
}
