using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>Escape held down quits, on its own and in the real game.</summary>
[Collection("game")]
public class ExitTests
{
    [Fact]
    public void HoldingEscapeQuitsOnTheFirstFrameItIsSeen()
    {
        var scene = new Scene();
        scene.CreateObject("Exit").AddComponent<Exit>();
        var host = new HeadlessHost(scene);
        host.Run(5);
        Assert.False(scene.Time.QuitRequested);
        host.Run(1, (_, input) => input.PressKey(Key.Escape));
        Assert.True(scene.Time.QuitRequested);
        Assert.Equal(0, host.Run(10));
    }

    [Fact]
    public void HoldingEscapeInTheGameAsksToQuit()
    {
        var g = GameLauncher.Launch();
        g.Host.Run(1, (_, input) => input.PressKey(Key.Escape));
        Assert.True(g.Scene.Time.QuitRequested);
    }
}
