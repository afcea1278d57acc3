using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Hud;

namespace Brolly.Game.Campaign;

/// <summary>
/// What the screen's goal card says of the level waiting behind its play button: its number and par, its name, and
/// what each number of stars takes. The card shows while the play button waits (the main menu and the ready view)
/// and is gone once the run starts, or while the level select is open.
/// </summary>
public sealed class GoalCard : Behaviour
{
    internal CampaignTracker? campaign;
    internal GameManager? game;
    internal LevelManager? levels;
    internal CanvasManager? hud;
    internal LevelSelectScreen? select;

    int shownLevel = -1;
    SceneObject? shownFor;

    protected override void Update()
    {
        if (hud == null) return;
        bool waiting = levels != null && game is { isGameRunning: false, Outcome: null } && hud.tapToPlayButton is { ActiveInHierarchy: true }
                       && select is not { IsOpen: true } && levels.currentLevel.Exists();
        if (!waiting)
        {
            if (hud.GoalShowing) hud.HideGoal();
            return;
        }
        // A level rebuilt (even the same one again) is written anew.
        if (!hud.GoalShowing || shownLevel != levels!.level || !ReferenceEquals(shownFor, levels.currentLevel)) Show(levels!.level);
    }

    void Show(int level)
    {
        shownLevel = level;
        shownFor = levels?.currentLevel;
        int par = campaign?.ParOf(level) ?? 1;
        string number = level <= 0 ? "Tutorial LEVEL" : Rounds.Label(level);
        hud!.ShowGoal($"{number.ToUpperInvariant()}  \u2022  PAR {par.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            campaign?.LevelOf(level)?.name ?? "", Stars.Goal(par));
    }
}
