/*
 * Renders each SoundEffect value through Synth and checks the samples for length, loudness and
 * quiet ends; the cases come from the enum itself, so a new effect is tested without a change
 * here.
 */
using Brolly.Desktop.Audio;

namespace Brolly.Desktop.Tests;

public sealed class SynthTests
{
    public static TheoryData<SoundEffect> Effects()
    {
        var d = new TheoryData<SoundEffect>();
        foreach (SoundEffect e in Enum.GetValues<SoundEffect>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_and_starts_and_ends_silently(SoundEffect effect)
    {
        short[] pcm = Synth.Render(effect);
        float seconds = pcm.Length / (float)Synth.SampleRate;
        Assert.InRange(seconds, 0.01f, 1.2f);
        int peak = 0;
        // Widened to int first because Math.Abs on a short throws for -32768.
        foreach (short s in pcm) peak = Math.Max(peak, Math.Abs((int)s));
        Assert.True(peak > 3000, $"{effect} peaks at {peak}: too quiet to hear");
        // no click: the first and last samples are near zero
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 200);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 200);
    }
}
