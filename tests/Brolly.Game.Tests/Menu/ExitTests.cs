using Brolly.Engine.Hosting;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Game.Menu;

namespace Brolly.Game.Tests;

/// <summary>Escape held down quits when the developers' keys are on; a player's Escape never quits by itself.</summary>
[Collection("game")]
public class ExitTests
{
    [Fact]
    public void HoldingEscapeQuitsOnTheFirstFrameItIsSeen()
    {
        var scene = new Scene(new SceneOptions { DeveloperKeys = true });
        scene.CreateObject("Exit").AddComponent<Exit>();
        var host = new HeadlessHost(scene);
        host.Run(5);
        Assert.False(scene.Time.QuitRequested);
        host.Run(1, (_, input) => input.PressKey(Key.Escape));
        Assert.True(scene.Time.QuitRequested);
        Assert.Equal(0, host.Run(10));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HoldingEscapeInTheGameQuitsOnlyWithTheDeveloperKeys(bool developerKeys)
    {
        var g = GameLauncher.Launch(developerKeys: developerKeys);
        g.Host.Run(30, (_, input) => input.PressKey(Key.Escape));
        Assert.Equal(developerKeys, g.Scene.Time.QuitRequested);
        // The tap asked the question either way; without the developers' keys nothing else quits.
        Assert.True(g.Refs.Shell!.quitPanel!.ActiveSelf);
    }
}
