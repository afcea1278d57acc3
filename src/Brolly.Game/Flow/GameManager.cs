using Brolly.Engine;

namespace Brolly.Game;

public enum GameType { Runner = 0, Maze = 1, Platformer = 2 }

/// <summary>Whether a run is in progress and how it ends; reports starts and outcomes; switches the arena kind.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public GameType gameType;
    public event Action? OnStartGame;
    public float enemySpeedExponent = 0.1f;
    internal PlayerDisplay? player;
    internal CameraDisplay? cameraDisplay;
    public bool isGameRunning;
    public bool waitIOPlayer;
    internal SceneObject? runnerPlatform;
    internal SceneObject? mazePlatform;
    internal string playerObjectName = "Player";

    protected override void Awake() { }
    public void StartGame() { }
    public void LevelComplete() { }
    public void LevelFail() { }
    public void FinishTheGame() { }
    public void SetGameType() { }

    internal void RaiseStartGameForTests() => OnStartGame?.Invoke();
}
