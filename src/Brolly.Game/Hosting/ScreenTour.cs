using Brolly.Engine.UI;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;

namespace Brolly.Game.Hosting;

/// <summary>Opens one screen of a session for <c>--screenshot --show SCREEN</c>, through the buttons' own handlers, so a
/// level author (or a look at the shell) can see it in the window at any size.</summary>
public sealed class ScreenTour
{
    public static readonly string[] Screens = { "menu", "levels", "play", "pause", "settings", "win", "fail", "ready", "looks", "runner", "burst", "paint", "markers" };

    private const int PlayAt = 5, PauseAt = 60, SettingsAt = 70, EndAt = 40, NextAt = EndAt + 150, BurstAt = PlayAt + 25;
    // The paint and markers screens start their stroke a moment after play starts.
    private const int StrokeAt = 30;
    private readonly string screen;
    private readonly TourStroke? stroke;

    public ScreenTour(string screen)
    {
        this.screen = screen;
        // Painting until the paint runs low, the finger resting; or letting go there, so the hero lands ahead.
        stroke = screen switch
        {
            "paint" => new TourStroke(),
            "markers" => new TourStroke { HoldAt = 0.45f, Release = true },
            _ => null,
        };
    }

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
        // The parts in the air; later frames (--frames) show them tumbling, lying and fading.
        "burst" => BurstAt + 18,
        "paint" => StrokeAt + 150,
        "markers" => StrokeAt + 420,
        _ => EndAt + 150,
    };

    /// <summary>What the tour does before <paramref name="frame"/> of <paramref name="session"/>.</summary>
    public void BeforeFrame(GameSession session, int frame)
    {
        var r = session.Refs;
        if (screen == "menu") return;
        if (screen == "levels")
        {
            if (frame == PlayAt) r.Shell?.OpenLevelSelect();
            return;
        }
        if (screen == "runner")
        {
            if (frame == PlayAt) r.SceneSwitch?.GoToRunner();
            return;
        }
        // The Face button: the hero turns round to show the new face.
        if (screen == "looks")
        {
            if (frame == PlayAt) session.Scene.Find("FaceButton")?.GetComponent<Button>()?.Click();
            return;
        }
        if (frame == PlayAt) r.Canvas.TapToPlayButtonClick();
        // Every enemy at once, so that each style in the level shows its parts, then the hero's count of them as
        // after a throw (the combo, the gate).
        if (screen == "burst" && frame == BurstAt)
        {
            var enemies = r.Levels.enemyList.ToArray();
            foreach (var e in enemies) e.GetComponent<EnemyDisplay>()?.Dead(false);
            r.Levels.player?.GetComponent<IHero>()?.Levelcheck();
        }
        if (stroke != null && frame >= StrokeAt) stroke.BeforeFrame(session.Scene, r);
        if (screen is "pause" or "settings" && frame == PauseAt) r.Shell?.Pause();
        if (screen == "settings" && frame == SettingsAt) r.Shell?.OpenSettings();
        if (screen is "win" or "fail" or "ready" && frame == EndAt)
        {
            // A staged win shows the throws a good player needs here, the level's par, over the enemies knocked out
            // as after a real one.
            if (screen == "fail") r.Game.LevelFail();
            else
            {
                foreach (var enemy in r.Levels.enemyList.ToArray()) enemy.GetComponent<EnemyDisplay>()?.Dead(false);
                r.Game.StageWin(r.Campaign?.ParOf(r.Levels.level) ?? 1);
            }
        }
        if (screen == "ready" && frame == NextAt) r.Canvas.NextLevel();
    }
}
