using Brolly.Game.Hud;

namespace Brolly.Game.Runner;

/// <summary>The bonus runner: a scene of its own reached from the main menu, left with its Back button.</summary>
static class RunnerBuilder
{
    /// <summary>The main menu's way into the runner; <paramref name="goToRunner"/> changes the scene.</summary>
    public static void Build(MenuRow menu, Action goToRunner) => menu.Add("RunnerButton", "Runner", goToRunner);
}
