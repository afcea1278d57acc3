using Brolly.Engine.UI;
using Brolly.Game.Campaign;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Menu;
using Brolly.Game.Root;

namespace Brolly.Desktop.Hosting;

/// <summary>Opens one screen for <c>--screenshot --show SCREEN</c>, through the buttons' own handlers, so a level author
/// (or a look at the shell) can see it in the window at any size.</summary>
internal sealed class ScreenshotTour
{
    public static readonly string[] Screens = { "menu", "levels", "play", "pause", "settings", "win", "fail", "ready", "looks", "runner" };

    private const int PlayAt = 5, PauseAt = 60, SettingsAt = 70, EndAt = 40, NextAt = EndAt + 150;
    private readonly string screen;

    public ScreenshotTour(string screen) => this.screen = screen;

    /// <summary>Frames to run before the picture: the screen is open and done fading in.</summary>
    public int Frames => screen switch
    {
        "menu" => 20,
        "levels" => 30,
        "play" => 120,
        "pause" => PauseAt + 10,
        "settings" => SettingsAt + 10,
        "ready" => NextAt + 20,
        "looks" => PlayAt + 50,
        "runner" => PlayAt + 150,
        _ => EndAt + 150,
    };

    public void BeforeFrame(int frame)
    {
        if (screen == "menu") return;
        if (screen == "levels")
        {
            if (frame == PlayAt) ShellMenu.instance?.OpenLevelSelect();
            return;
        }
        if (screen == "runner")
        {
            if (frame == PlayAt) SceneSwitch.instance?.GoToRunner();
            return;
        }
        // The Face button: the hero turns round to show the new face.
        if (screen == "looks")
        {
            if (frame == PlayAt) CanvasManager.instance?.Scene.Find("FaceButton")?.GetComponent<Button>()?.Click();
            return;
        }
        if (frame == PlayAt) CanvasManager.instance?.TapToPlayButtonClick();
        if (screen is "pause" or "settings" && frame == PauseAt) ShellMenu.instance?.Pause();
        if (screen == "settings" && frame == SettingsAt) ShellMenu.instance?.OpenSettings();
        if (screen is "win" or "fail" or "ready" && frame == EndAt)
        {
            // A staged win shows the throws a good player needs here, the level's par.
            if (screen == "fail") GameManager.instance?.LevelFail();
            else if (GameManager.instance is { } game) game.StageWin(CampaignTracker.instance?.ParOf(LevelManager.instance?.level ?? 0) ?? 1);
        }
        if (screen == "ready" && frame == NextAt) CanvasManager.instance?.NextLevel();
    }
}
