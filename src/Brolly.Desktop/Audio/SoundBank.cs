using Brolly.Engine.Services;
using Brolly.Game.Sound;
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

    /// <summary>Plays the effect the game gave one of its cues.</summary>
    public void Play(CueId cue) => Play(EffectOf(cue));

    // Read straight from the cue's value: asking the enum whether the value is defined allocates on first use.
    public static SoundEffect EffectOf(CueId cue) => (SoundCue)cue.Value switch
    {
        SoundCue.Aim => SoundEffect.Aim,
        SoundCue.Paint => SoundEffect.Paint,
        SoundCue.Throw => SoundEffect.Throw,
        SoundCue.Hit => SoundEffect.Hit,
        SoundCue.Break => SoundEffect.Break,
        SoundCue.Coin => SoundEffect.Coin,
        SoundCue.Land => SoundEffect.Land,
        SoundCue.Win => SoundEffect.Win,
        _ => SoundEffect.Lose,
    };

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
