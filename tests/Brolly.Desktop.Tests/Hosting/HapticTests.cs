/*
 * Raises haptic pulses in a nearly empty demo scene and checks the host's play count for each
 * sound effect: two successes give two ticks, one heavy impact gives one hit.
 */
using Brolly.Desktop.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Game.TestKit;

namespace Brolly.Desktop.Tests;

/// <summary>The host turns the game's haptic pulses into sounds on the desktop.</summary>
[Collection(WindowCollection.Name)]
public sealed class HapticTests
{
    [DisplayFact]
    public void Haptic_pulses_become_ticks_and_impacts_in_the_host()
    {
        using var scene = new Scene(new SceneOptions());
        DemoScene.Build(scene, new DemoScene.Layout { Characters = 0, BrushMarks = 0, Coins = 0, Debris = 0, Particles = false, Hud = false });
        int ticks = -1, hits = -1;
        int code = DesktopHost.Run(scene, new HostOptions
        {
            MaxFrames = 4,
            Audio = false,
            AfterFrame = host =>
            {
                // Raised in one frame only. The counts below are overwritten after each frame, so
                // the asserts see those of the last one, and pulses the host handles a frame later
                // are still included.
                if (host.FrameIndex == 1) { scene.Haptics.Success(); scene.Haptics.Success(); scene.Haptics.HeavyImpact(); }
                ticks = host.Sounds.PlayCounts[(int)Audio.SoundEffect.Tick];
                hits = host.Sounds.PlayCounts[(int)Audio.SoundEffect.Hit];
            },
        });
        Assert.Equal(0, code);
        Assert.Equal(2, ticks);
        Assert.Equal(1, hits);
    }
}
