namespace Brolly.Engine.Services;

/// <summary>Moments the game wants heard. The game registers a name for each of its cues; the desktop host plays a
/// synthesized sound for each; headless runs only count them.</summary>
public sealed class SoundCues
{
    int[] counts = new int[16];
    string?[] names = new string?[16];
    public event Action<CueId>? Played;

    /// <summary>Names a cue, so a log or a host can say which one played. Done once, while the scene is built.</summary>
    public void Register(CueId cue, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Reserve(cue);
        names[cue.Value] = name;
    }

    /// <summary>Every cue given a name, for a host that gives each its sound as it takes the scene.</summary>
    public IEnumerable<(CueId Cue, string Name)> Named
    {
        get
        {
            for (int i = 0; i < names.Length; i++)
                if (names[i] is { } n) yield return (new CueId(i), n);
        }
    }

    public string NameOf(CueId cue) => (uint)cue.Value < (uint)names.Length && names[cue.Value] is { } n ? n : cue.ToString();

    public void Play(CueId cue)
    {
        Reserve(cue);
        counts[cue.Value]++;
        Played?.Invoke(cue);
    }

    public int Count(CueId cue) => (uint)cue.Value < (uint)counts.Length ? counts[cue.Value] : 0;

    void Reserve(CueId cue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cue.Value);
        if (cue.Value < counts.Length) return;
        int size = Math.Max(cue.Value + 1, counts.Length * 2);
        Array.Resize(ref counts, size);
        Array.Resize(ref names, size);
    }
}
