using Brolly.Engine.Input;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Menu;

/// <summary>Quits while the escape key is held — a developer key: players quit through the pause menu's question.</summary>
public sealed class Exit : Behaviour
{
    protected override void Update()
    {
        if (Scene.Options.DeveloperKeys && Input.KeyHeld(Key.Escape)) Time.Quit();
    }
}
