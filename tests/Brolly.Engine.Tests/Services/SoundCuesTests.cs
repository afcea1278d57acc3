/*
 * Checks that playing a scene's sound cue raises an event and adds to that id's count, that ids
 * without a registered name get a fallback, and that negative ids and empty names are rejected.
 */
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;

namespace Brolly.Engine.Tests;

public class SoundCuesTests
{
    [Fact]
    public void CuesAreCountedPerIdAndNamedAsRegistered()
    {
        using var scene = new Scene();
        var sounds = scene.Sounds;
        var ring = new CueId(0);
        var chime = new CueId(40);   // past the first block of ids
        sounds.Register(ring, "Ring");
        var heard = new List<CueId>();
        sounds.Played += heard.Add;

        sounds.Play(ring);
        sounds.Play(chime);
        sounds.Play(ring);

        Assert.Equal(new[] { ring, chime, ring }, heard);
        Assert.Equal(2, sounds.Count(ring));
        Assert.Equal(1, sounds.Count(chime));
        // Ids that were never played read as zero instead of throwing, even 1000, far above the
        // highest id used.
        Assert.Equal(0, sounds.Count(new CueId(7)));
        Assert.Equal(0, sounds.Count(new CueId(1000)));
        Assert.Equal("Ring", sounds.NameOf(ring));
        Assert.Equal("cue 40", sounds.NameOf(chime));
        Assert.Throws<ArgumentOutOfRangeException>(() => sounds.Play(new CueId(-1)));
        Assert.Throws<ArgumentException>(() => sounds.Register(chime, ""));
    }
}
