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
    public void Every_game_cue_plays_its_own_effect(SoundCue cue, SoundEffect effect) =>
        Assert.Equal(effect, SoundBank.EffectOf(cue.Id()));

    [Theory]
    [InlineData(-1)]
    [InlineData(999)]
    public void A_cue_the_game_does_not_know_plays_the_lose_sound(int value) =>
        Assert.Equal(SoundEffect.Lose, SoundBank.EffectOf(new CueId(value)));
}
