using Brolly.Game.Autoplay;

namespace Brolly.Game.Hosting;

/// <summary>The autoplayer playing a session in the window, level after level, as a demo: call
/// <see cref="BeforeFrame"/> before each frame.</summary>
public sealed class Demo
{
    readonly Autoplayer player;

    internal Demo(Autoplayer player) => this.player = player;

    public void BeforeFrame() => player.BeforeFrame();
}
