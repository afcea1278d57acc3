using Brolly.Engine.Services;

namespace Brolly.Game.Sound;

/// <summary>The game's cues on the engine's cue numbers, so game code writes <c>Sounds.Play(SoundCue.Throw)</c>.</summary>
public static class SoundCueExtensions
{
    public static CueId Id(this SoundCue cue) => new((int)cue);

    /// <summary>The cue a number stands for, when it is one of the game's.</summary>
    public static SoundCue? ToSoundCue(this CueId id) =>
        Enum.IsDefined((SoundCue)id.Value) ? (SoundCue)id.Value : null;

    public static void Play(this SoundCues sounds, SoundCue cue) => sounds.Play(cue.Id());
    public static int Count(this SoundCues sounds, SoundCue cue) => sounds.Count(cue.Id());

    /// <summary>Gives every game cue its name on the scene's sound cues.</summary>
    public static void RegisterAll(this SoundCues sounds)
    {
        foreach (var cue in Enum.GetValues<SoundCue>()) sounds.Register(cue.Id(), cue.ToString());
    }
}
