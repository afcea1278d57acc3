using Brolly.Engine.Scenes;
using Brolly.Engine.Services;

namespace Brolly.Game.Flow;

/// <summary>Whether a run is in progress and how it ends; reports starts and outcomes; switches the arena kind.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    internal GameType gameType;
    /// <summary>Raised once a run, when its level is won or lost, after the reports and with the finish screen up.</summary>
    public event Action<LevelOutcome>? LevelEnded;
    /// <summary>How the run on the field ended; null while it is played, and again once the level is rebuilt.</summary>
    public LevelOutcome? Outcome { get; private set; }
    /// <summary>Umbrellas thrown in the run on the field (what the stars count).</summary>
    public int Throws { get; private set; }
    internal float enemySpeedExponent = 0.1f;
    internal IHero? player;
    internal ICameraStations? cameraDisplay;
    /// <summary>The level in play and the screen: a win is saved there, the finish screen opens here.</summary>
    internal LevelManager? levels;
    internal IHud? hud;
    internal bool isGameRunning;
    internal bool waitIOPlayer;
    internal SceneObject? runnerPlatform;
    internal SceneObject? mazePlatform;

    protected override void Awake()
    {
        Singleton.Claim(ref instance, this);
        Time.TargetFrameRate = 60;
        // Keep the display on while the game is open.
        Time.SleepTimeout = -1;
    }

    public void StartGame()
    {
        if (isGameRunning) return;
        Scene.Progression.Event(ProgressionStatus.Start, "Start The Game");
        Scene.LevelEvents.Started(CurrentLevel);
        Log.Write("Start Game");
        Outcome = null;
        Throws = 0;
        isGameRunning = true;
    }

    public void LevelComplete() => End(won: true);

    public void LevelFail() => End(won: false);

    /// <summary>Wins the run as if it had taken <paramref name="throws"/> throws: a staged win screen (a screenshot)
    /// shows a count a player could have made. A real win counts its own.</summary>
    public void StageWin(int throws)
    {
        if (!isGameRunning) return;
        Throws = Math.Max(0, throws);
        End(won: true);
    }

    /// <summary>The one place a run is won or lost: reported, the finish screen opened, the outcome raised.</summary>
    void End(bool won)
    {
        if (!isGameRunning) return;
        int level = CurrentLevel;
        if (won)
        {
            Scene.Progression.Event(ProgressionStatus.Complete, "Complate The Game");
            Scene.LevelEvents.Completed(level);
        }
        else
        {
            Scene.Progression.Event(ProgressionStatus.Fail, "Fail The Game");
            Scene.LevelEvents.Failed(level);
        }
        isGameRunning = false;
        if (won) levels?.SaveWin();
        var outcome = new LevelOutcome(level, won, Throws);
        Outcome = outcome;
        hud?.OpenFinishRect(won);
        LevelEnded?.Invoke(outcome);
    }

    /// <summary>The hero let go of a painted path during the run.</summary>
    internal void CountThrow()
    {
        if (isGameRunning) Throws++;
    }

    /// <summary>A rebuilt level has not been played yet.</summary>
    internal void ForgetOutcome() => Outcome = null;

    /// <summary>Ends the run without a report or a finish screen.</summary>
    public void FinishTheGame() => isGameRunning = false;

    /// <summary>Shows the arena of <see cref="gameType"/> and moves the camera to its station.</summary>
    public void SetGameType()
    {
        switch (gameType)
        {
            case GameType.Runner:
                mazePlatform?.SetActive(false);
                runnerPlatform?.SetActive(true);
                cameraDisplay?.GoToRunnerCamPos();
                break;
            case GameType.Maze:
                mazePlatform?.SetActive(true);
                runnerPlatform?.SetActive(false);
                cameraDisplay?.GoToMazePos();
                break;
            case GameType.Platformer:
                mazePlatform?.SetActive(false);
                runnerPlatform?.SetActive(true);
                cameraDisplay?.GoToPlatformerCamPos();
                break;
        }
    }

    int CurrentLevel => levels?.level ?? 0;
}
