using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Whether a run is in progress and how it ends; reports starts and outcomes; switches the arena kind.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    internal GameType gameType;
    internal float enemySpeedExponent = 0.1f;
    internal PlayerDisplay? player;
    internal CameraDisplay? cameraDisplay;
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
        isGameRunning = true;
    }

    public void LevelComplete()
    {
        if (!isGameRunning) return;
        Scene.Progression.Event(ProgressionStatus.Complete, "Complate The Game");
        Scene.LevelEvents.Completed(CurrentLevel);
        isGameRunning = false;
        CanvasManager.instance?.OpenFinishRect(true);
    }

    public void LevelFail()
    {
        if (!isGameRunning) return;
        Scene.Progression.Event(ProgressionStatus.Fail, "Fail The Game");
        Scene.LevelEvents.Failed(CurrentLevel);
        isGameRunning = false;
        CanvasManager.instance?.OpenFinishRect(false);
    }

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

    static int CurrentLevel => LevelManager.instance?.level ?? 0;
}
