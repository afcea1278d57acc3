/*
 * Renders each effect by a recipe in Render: the generators (Sweep, Noise, Whoosh, Sequence) fill
 * a float buffer around the range -1 to 1, and ToPcm fades, scales and clamps it to 16 bits. Mix
 * and After then layer finished PCM, so every layer already carries its own fades. SoundBank
 * renders each effect once, in its constructor, and loads the samples as a mono wave. No state
 * outlives a call, so the effects can be rendered in any order.
 */
namespace Brolly.Desktop.Audio;

/// <summary>
/// Builds the sound effects as 16-bit mono PCM. Pure arithmetic with a fixed noise seed, so every start
/// sounds the same and the shapes can be checked without an audio device.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Every SoundEffect value needs an arm here: SoundBank renders them all by number, and the
    /// throw would end its constructor.
    /// </summary>
    public static short[] Render(SoundEffect effect) => effect switch
    {
        SoundEffect.Aim => Sweep(0.09f, 520, 980, Wave.Sine, 0.45f),
        SoundEffect.Paint => Noise(0.05f, 0.18f, 2200, 5f),
        SoundEffect.Throw => Whoosh(0.28f),
        SoundEffect.Hit => Mix(Sweep(0.16f, 220, 55, Wave.Sine, 0.8f), Noise(0.06f, 0.35f, 1800, 9f)),
        SoundEffect.Break => Mix(Noise(0.24f, 0.6f, 900, 3f), Sweep(0.12f, 140, 60, Wave.Square, 0.25f)),
        SoundEffect.Coin => Sequence(0.055f, 0.45f, Wave.Square, 0.25f, 988, 1319),
        SoundEffect.Land => Mix(Sweep(0.22f, 120, 38, Wave.Sine, 0.9f), Noise(0.08f, 0.25f, 600, 6f)),
        SoundEffect.Win => Sequence(0.12f, 0.2f, Wave.Triangle, 0.45f, 523, 659, 784, 1047),
        SoundEffect.Lose => Sequence(0.17f, 0.3f, Wave.Triangle, 0.45f, 392, 311, 262),
        SoundEffect.Tick => Sweep(0.018f, 2400, 1800, Wave.Sine, 0.35f),
        // A clock's tick-tock, brighter and longer than the haptic tick, so it is heard over the painting's scratch.
        SoundEffect.PaintLow => After(Sweep(0.03f, 2500, 1600, Wave.Triangle, 0.7f), 0.085f, Sweep(0.03f, 1900, 1200, Wave.Triangle, 0.7f)),
        _ => throw new ArgumentOutOfRangeException(nameof(effect)),
    };

    public enum Wave { Sine, Square, Triangle }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters. The triangle starts at -1,
    /// crosses 0 at a quarter, peaks at 1 at a half; the square stays at 0.6 either way.
    /// </summary>
    private static float Osc(Wave w, double phase)
    {
        double f = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(f * Math.Tau),
            Wave.Square => f < 0.5 ? 0.6f : -0.6f,
            _ => (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f),
        };
    }

    /// <summary>A tone gliding exponentially from one pitch to another, decaying.</summary>
    public static short[] Sweep(float seconds, float fromHz, float toHz, Wave wave, float volume)
    {
        int n = (int)(seconds * SampleRate);
        var pcm = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Equal times give equal pitch ratios, so 220 to 55 Hz passes 110 halfway; both
            // pitches must be above zero.
            double hz = fromHz * Math.Pow(toHz / fromHz, t);
            // Summing the phase step by step keeps the wave continuous while the pitch moves.
            phase += hz / SampleRate;
            pcm[i] = Osc(wave, phase) * volume * (1 - t) * (1 - t);
        }
        return ToPcm(pcm);
    }

    /// <summary>Low-passed noise with an exponential decay (brush, crunch, thump body).</summary>
    public static short[] Noise(float seconds, float volume, float cutoffHz, float decay)
    {
        int n = (int)(seconds * SampleRate);
        var pcm = new float[n];
        var rng = new Random(7);
        // One-pole low-pass: a is the share of the gap to the new random value that y closes per
        // sample, about 0.27 for 2200 Hz.
        float a = 1 - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate), y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
            // Decay spans the whole sound, not a second: 5 leaves about 0.7% at the end, whatever
            // the length.
            pcm[i] = y * volume * 2.5f * MathF.Exp(-decay * t);
        }
        return ToPcm(pcm);
    }

    /// <summary>
    /// Noise whose brightness and loudness rise and fall together: the cutoff goes from 300 Hz to
    /// 2900 at the middle and back, so the filter's share is worked out anew for each sample.
    /// </summary>
    private static short[] Whoosh(float seconds)
    {
        int n = (int)(seconds * SampleRate);
        var pcm = new float[n];
        var rng = new Random(11);
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float cutoff = 300 + 2600 * MathF.Sin(MathF.PI * t);
            float a = 1 - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            y += a * ((float)(rng.NextDouble() * 2 - 1) - y);
            pcm[i] = y * 1.4f * MathF.Sin(MathF.PI * t);
        }
        return ToPcm(pcm);
    }

    /// <summary>Notes one after another, each with a short attack and a tail.</summary>
    public static short[] Sequence(float noteSeconds, float tailSeconds, Wave wave, float volume, params float[] notesHz)
    {
        int step = (int)(noteSeconds * SampleRate);
        int tail = (int)(tailSeconds * SampleRate);
        int n = step * (notesHz.Length - 1) + step + tail;
        var pcm = new float[n];
        for (int k = 0; k < notesHz.Length; k++)
        {
            int start = k * step;
            // Earlier notes ring a third of the tail into the next ones, hence the adding below;
            // only the last gets the full tail.
            int len = k == notesHz.Length - 1 ? step + tail : step + tail / 3;
            double phase = 0;
            for (int i = 0; i < len && start + i < n; i++)
            {
                float t = (float)i / len;
                phase += notesHz[k] / SampleRate;
                float env = Math.Min(1f, i / (0.004f * SampleRate)) * (1 - t) * (1 - t);
                pcm[start + i] += Osc(wave, phase) * volume * env;
            }
        }
        return ToPcm(pcm);
    }

    private static short[] Mix(short[] a, short[] b) => After(a, 0f, b);

    /// <summary><paramref name="b"/> laid over <paramref name="a"/>, starting <paramref name="seconds"/> in.</summary>
    private static short[] After(short[] a, float seconds, short[] b)
    {
        int at = (int)(seconds * SampleRate);
        var r = new short[Math.Max(a.Length, at + b.Length)];
        for (int i = 0; i < r.Length; i++)
        {
            int j = i - at;
            // Summed as int, because two loud samples can exceed a short; the clamp then flattens
            // the peak instead of letting it wrap.
            int s = (i < a.Length ? a[i] : 0) + (j >= 0 && j < b.Length ? b[j] : 0);
            r[i] = (short)Math.Clamp(s, short.MinValue, short.MaxValue);
        }
        return r;
    }

    /// <summary>
    /// Halving the length keeps the two fades from overlapping in a short sound; with no samples or
    /// one, fade is 0 and neither division runs.
    /// </summary>
    private static short[] ToPcm(float[] x)
    {
        // 3 ms fades at both ends keep the speaker from clicking.
        int fade = Math.Min(x.Length / 2, (int)(0.003f * SampleRate));
        var r = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float g = 1f;
            if (i < fade) g = (float)i / fade;
            else if (i >= x.Length - fade) g = (float)(x.Length - 1 - i) / fade;
            r[i] = (short)Math.Clamp(x[i] * g * 32767f, short.MinValue, short.MaxValue);
        }
        return r;
    }
}
