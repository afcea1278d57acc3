/*
 * Checks how cues from the game turn into sound effects: each test registers the cues, lets a bank
 * learn them, plays one id and reads the bank's play counts. Learn has to come before Play, as the
 * ids get their meaning from the registered cues.
 */
using Brolly.Desktop.Audio;
using Brolly.Engine.Services;
using Brolly.Game.Sound;

namespace Brolly.Desktop.Tests;

public sealed class SoundBankTests
{
    [Theory]
    [InlineData(SoundCue.Aim, SoundEffect.Aim)]
    [InlineData(SoundCue.Paint, SoundEffect.Paint)]
    [InlineData(SoundCue.Throw, SoundEffect.Throw)]
    [InlineData(SoundCue.Hit, SoundEffect.Hit)]
    [InlineData(SoundCue.Break, SoundEffect.Break)]
    [InlineData(SoundCue.Coin, SoundEffect.Coin)]
    [InlineData(SoundCue.Land, SoundEffect.Land)]
    [InlineData(SoundCue.Win, SoundEffect.Win)]
    [InlineData(SoundCue.Lose, SoundEffect.Lose)]
    [InlineData(SoundCue.PaintLow, SoundEffect.PaintLow)]
    public void Every_game_cue_plays_its_own_effect(SoundCue cue, SoundEffect effect)
    {
        var cues = new SoundCues();
        cues.RegisterAll();
        // Plays are counted even with wanted: false, so the counts can stand in for heard sound.
        using var bank = new SoundBank(wanted: false);
        bank.Learn(cues);
        bank.Play(cue.Id());
        Assert.Equal(1, bank.PlayCounts[(int)effect]);
        // The sum catches a cue that also sets off a second effect, which the line above would
        // miss.
        Assert.Equal(1, bank.PlayCounts.Sum());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(999)]
    public void A_cue_the_game_does_not_know_plays_the_lose_sound(int value)
    {
        var cues = new SoundCues();
        cues.RegisterAll();
        using var bank = new SoundBank(wanted: false);
        bank.Learn(cues);
        bank.Play(new CueId(value));
        Assert.Equal(1, bank.PlayCounts[(int)SoundEffect.Lose]);
    }

    [Fact]
    public void A_name_the_bank_does_not_know_plays_the_lose_sound() =>
        Assert.Equal(SoundEffect.Lose, SoundBank.EffectOf("Drizzle"));
}
