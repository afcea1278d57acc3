using Brolly.Game.Menu;
using Brolly.Game.Root;

namespace Brolly.Game.Runner;

/// <summary>The bonus runner: a scene of its own reached from the main menu, left with its Back button.</summary>
static class RunnerBuilder
{
    public static void Build(GameRefs refs, MenuRow menu)
    {
        var switcher = SceneSwitch.Ensure(refs.Scene, refs.Library);
        menu.Add("RunnerButton", "Runner", switcher.GoToRunner);
    }
}
