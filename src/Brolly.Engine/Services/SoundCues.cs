namespace Brolly.Engine;

public enum SoundCue { Aim, Paint, Throw, Hit, Break, Coin, Land, Win, Lose }

/// <summary>Moments the game wants heard. The desktop host plays a synthesized sound for each; headless runs
/// only count them.</summary>
public sealed class SoundCues
{
    readonly int[] counts = new int[Enum.GetValues<SoundCue>().Length];
    public event Action<SoundCue>? Played;
    public void Play(SoundCue cue) { counts[(int)cue]++; Played?.Invoke(cue); }
    public int Count(SoundCue cue) => counts[(int)cue];
}
