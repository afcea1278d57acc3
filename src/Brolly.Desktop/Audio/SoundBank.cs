using Brolly.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Audio;

/// <summary>
/// Plays the synthesized effects. Without a sound device every call is a silent no-op; a few voices per
/// effect let quick repeats (a shower of coins) overlap instead of cutting each other off.
/// </summary>
public sealed unsafe class SoundBank : IDisposable
{
    private const int Voices = 3;
    private readonly Sound[][]? sounds;
    private readonly int[] nextVoice;
    private readonly bool ownsDevice;

    /// <summary>True when a device is open and the effects are loaded.</summary>
    public bool Enabled => sounds != null;

    /// <summary>How many times each effect was asked for, device or not (the host's tests read it).</summary>
    public int[] PlayCounts { get; } = new int[Enum.GetValues<SoundEffect>().Length];

    public SoundBank(bool wanted)
    {
        nextVoice = new int[PlayCounts.Length];
        if (!wanted || !LooksLikeAudioExists()) return;
        if (!IsAudioDeviceReady())
        {
            InitAudioDevice();
            ownsDevice = true;
        }
        if (!IsAudioDeviceReady())
        {
            Console.Error.WriteLine("note: no audio device; playing without sound");
            return;
        }
        sounds = new Sound[PlayCounts.Length][];
        for (int e = 0; e < sounds.Length; e++)
        {
            short[] pcm = Synth.Render((SoundEffect)e);
            Sound main;
            fixed (short* p = pcm)
            {
                var w = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                main = LoadSoundFromWave(w);
            }
            var voices = new Sound[Voices];
            voices[0] = main;
            for (int v = 1; v < Voices; v++) voices[v] = LoadSoundAlias(main);
            sounds[e] = voices;
        }
        SetSoundVolume(sounds[(int)SoundEffect.Paint][0], 0.5f);
    }

    // The effect of each cue of the scene, by the cue's number: looked up once, when the host takes the scene.
    private SoundEffect[] byCue = [];

    /// <summary>Gives every named cue of <paramref name="cues"/> the effect of the same name.</summary>
    public void Learn(SoundCues cues)
    {
        var table = new List<SoundEffect>();
        foreach (var (cue, name) in cues.Named)
        {
            while (table.Count <= cue.Value) table.Add(SoundEffect.Lose);
            table[cue.Value] = EffectOf(name);
        }
        byCue = table.ToArray();
    }

    /// <summary>Plays the effect of one of the scene's cues; a cue it does not know plays the lose sound.</summary>
    public void Play(CueId cue) => Play((uint)cue.Value < (uint)byCue.Length ? byCue[cue.Value] : SoundEffect.Lose);

    /// <summary>The effect a cue's name stands for; a name it does not know plays the lose sound.</summary>
    public static SoundEffect EffectOf(string name) => Enum.TryParse(name, ignoreCase: false, out SoundEffect e) ? e : SoundEffect.Lose;

    // ALSA prints a page of errors when there is no card at all; skip the attempt when nothing could play.
    private static bool LooksLikeAudioExists()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (home != null && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Play(SoundEffect effect, float pitch = 1f)
    {
        int e = (int)effect;
        PlayCounts[e]++;
        if (sounds == null) return;
        Sound s = sounds[e][nextVoice[e]];
        nextVoice[e] = (nextVoice[e] + 1) % Voices;
        SetSoundPitch(s, pitch);
        PlaySound(s);
    }

    public void Dispose()
    {
        if (sounds != null)
        {
            foreach (Sound[] voices in sounds)
            {
                for (int v = 1; v < voices.Length; v++) UnloadSoundAlias(voices[v]);
                UnloadSound(voices[0]);
            }
        }
        if (ownsDevice && IsAudioDeviceReady()) CloseAudioDevice();
    }
}
