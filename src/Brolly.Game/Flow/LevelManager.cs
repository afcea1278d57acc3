using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Owns the level being played: saved level index and coins, rebuilds, the pools and the two registries.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    public FollowCamera? cameraSystem;
    public List<SceneObject> enemyList = new();
    public List<SceneObject> currentLevelObjectsList = new();
    public SceneObject? currentLevel;
    public List<Template> levelPrefabList = new();
    public Template? playerPrefab;
    public SceneObject? player;
    public Template? tutorialLevel;
    public Template? brushPrefab;
    public Template? splinePrefab;
    public List<SceneObject> brushList = new();
    public List<Spline> splineComputerList = new();
    public int level;
    public int coinAmount;
    public bool isTutorialLevel;
    public List<SceneObject> coinsList = new();
    public Template? coinPrefab;

    protected override void Awake() { }
    protected override void Start() { }
    public void SetLevel() { }
    public void ResetLevel() { }
    public void Spawn() { }
    public void SpawnCoin(int spawnAmount) { }
    public void ResetList(List<SceneObject> list) { }
    public void OpenCoin(Vector3 coinTransform, int dropCoinAmount) { }
    public SceneObject? OpenCoin(Vector3 coinTransform) => null;
    public void SetCoin() { }
    public void IncreaseLevel() { }

    /// <summary>The first free path spline: its object inactive and never used.</summary>
    public Spline? TakeFreeSpline() => null;
}

/// <summary>Marks a pooled path spline as used the first time it is handed out.</summary>
public sealed class SplineController : Behaviour
{
    public bool used;
    protected override void OnEnable() => used = true;
}
