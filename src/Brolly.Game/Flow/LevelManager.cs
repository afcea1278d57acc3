using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.Splines;

namespace Brolly.Game.Flow;

/// <summary>Owns the level being played: saved level index and coins, rebuilds, the pools and the two registries.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    /// <summary>Free coins every build leaves in the pool.</summary>
    public const int CoinsPerBuild = 300;
    /// <summary>The coin pool never grows past this, however many rebuilds there are.</summary>
    public const int MaxCoins = 900;
    public const int BrushPoolSize = 1500;
    public const int SplinesPerBuild = 1000;

    internal FollowCamera? cameraSystem;
    /// <summary>The run this level is played in, and the screen its labels show on.</summary>
    internal GameManager? game;
    internal IHud? hud;
    /// <summary>What one brush mark costs of a full paint meter: how long a path the build makes room for.</summary>
    internal float paintDecreaseValue = 0.05f;
    public List<SceneObject> enemyList = new();
    public List<SceneObject> currentLevelObjectsList = new();
    public SceneObject? currentLevel;
    internal List<Template> levelPrefabList = new();
    internal Template? playerPrefab;
    public SceneObject? player;
    internal Template? tutorialLevel;
    internal Template? brushPrefab;
    internal Template? splinePrefab;
    public List<SceneObject> brushList = new();
    public List<Spline> splineComputerList = new();
    /// <summary>The index of the level built (and played next): the saved one, or an earlier one chosen again.</summary>
    public int level;
    /// <summary>The furthest index reached, saved under "Level": every index up to it can be played, and it never
    /// goes down, not even while an earlier level is played again.</summary>
    public int reached { get; private set; }
    public int coinAmount;
    internal bool isTutorialLevel;
    public List<SceneObject> coinsList = new();
    internal Template? coinPrefab;

    /// <summary>The level index to build first instead of the saved one (a command line's <c>--level</c>); what was
    /// reached stays as it is.</summary>
    internal int? startAt;

    protected override void Awake()
    {
        Singleton.Claim(ref instance, this);
        level = Settings.GetInt(SavedProgress.Level);
        // Play never saves a negative index; one read from a hand-edited or damaged file starts at the tutorial.
        if (level < 0)
        {
            Log.Warn($"saved level {level} is below 0; starting from the tutorial");
            level = 0;
        }
        reached = level;
        if (startAt is { } start) level = Math.Max(0, start);
    }

    protected override void Start() => SetLevel();

    public void SetLevel()
    {
        coinAmount = Settings.GetInt(SavedProgress.Coin);
        if (coinAmount < 0)
        {
            Log.Warn($"saved coin total {coinAmount} is below 0; counting from 0");
            coinAmount = 0;
        }
        hud?.ShowCoins(coinAmount);
        game?.ForgetOutcome();
        ResetLevel();
        Spawn();
    }

    public void ResetLevel()
    {
        for (int i = 0; i < splineComputerList.Count; i++)
        {
            var s = splineComputerList[i];
            if (s != null && !s.IsDestroyed) Scene.Destroy(s.Object);
        }
        splineComputerList.Clear();
        ResetList(currentLevelObjectsList);
        ResetList(enemyList);
    }

    public void Spawn()
    {
        if (playerPrefab != null)
        {
            player = Scene.Instantiate(playerPrefab);
            player.Transform.Position = Vector3.Zero;
            player.SetActive(true);
            currentLevelObjectsList.Add(player);
        }

        // With no level layouts at all there is nothing to cycle through: the tutorial is built instead of dividing by zero.
        if (level != 0 && levelPrefabList.Count > 0)
        {
            isTutorialLevel = false;
            // Level 1 takes the second layout; the list repeats.
            int index = (int)((uint)level % (uint)levelPrefabList.Count);
            currentLevel = Scene.Instantiate(levelPrefabList[index]);
            hud?.ShowLevel(Rounds.Label(level));
            hud?.ShowRound(Round);
        }
        else if (tutorialLevel != null)
        {
            isTutorialLevel = true;
            currentLevel = Scene.Instantiate(tutorialLevel);
            player?.GetComponent<IHero>()?.ShowPaintHint();
            hud?.ShowLevel("Tutorial LEVEL");
            hud?.ShowRound(1);
        }

        if (currentLevel != null)
        {
            currentLevel.SetActive(true);
            currentLevelObjectsList.Add(currentLevel);
        }
        // Past the last level the levels come round again, their enemies faster each round.
        float haste = isTutorialLevel ? 1f : Rounds.EnemySpeedFactor(Round);
        if (haste != 1f)
            for (int i = 0; i < enemyList.Count; i++) enemyList[i].GetComponent<IEnemy>()?.Hasten(haste);

        for (int i = 0; i < brushList.Count; i++) brushList[i].SetActive(false);

        SpawnCoin(CoinTopUp());

        if (brushList.Count == 0 && brushPrefab != null)
            for (int i = 0; i < BrushPoolSize; i++) brushList.Add(Scene.Instantiate(brushPrefab, null, false));

        if (splinePrefab != null)
            for (int i = 0; i < SplinesPerBuild; i++) AddSpline();
        ReservePaths();
        // The pieces a knock-out or a break shows and the coins it drops go live without building their bodies then.
        if (currentLevel != null) Scene.Physics.Prepare(currentLevel);
        for (int i = 0; i < coinsList.Count; i++) if (coinsList[i].Exists()) Scene.Physics.Prepare(coinsList[i]);
        // The hero's landing blast too: it goes off at the first landing.
        if (player.Exists()) Scene.Physics.Prepare(player!);
        // Each piece joins the level's list when it wakes (the next build removes it by the list): room for all now.
        if (currentLevel != null)
        {
            pieces.Clear();
            currentLevel.GetComponentsInChildren(pieces, includeInactive: true);
            currentLevelObjectsList.EnsureCapacity(currentLevelObjectsList.Count + pieces.Count + 32);
            pieces.Clear();
        }
        // The last level is all garbage now: let the window collect it at once rather than let it pile up.
        Scene.RequestCollection();
    }

    readonly List<Rigidbody> pieces = new();

    /// <summary>Marks the hero lays in one painting frame (the last frame of a path may run past the meter by these).</summary>
    public const int MarksPerPaintingFrame = 5;

    /// <summary>Paths a build makes room for in advance; a level takes far fewer throws.</summary>
    public const int PathsReserved = 8;

    // The longest path the meter allows, reserved now in the hero's lists and the first free splines, so that
    // painting and flying it allocate nothing.
    void ReservePaths()
    {
        int marks = paintDecreaseValue > 0
            ? (int)Math.Min(BrushPoolSize, MathF.Ceiling(1f / paintDecreaseValue) + MarksPerPaintingFrame * 2)
            : BrushPoolSize;
        // every mark may be out at once, beside what the level shows
        Scene.Active<MeshRenderer>().EnsureCapacity(2 * (Scene.Active<MeshRenderer>().Count + brushList.Count));
        player?.GetComponent<IHero>()?.ReservePath(marks);
        int reserved = 0;
        for (int i = 0; i < splineComputerList.Count && reserved < PathsReserved; i++)
        {
            var s = splineComputerList[i];
            if (s == null || s.IsDestroyed || s.Object.ActiveSelf) continue;
            var c = s.GetComponent<SplineController>();
            if (c != null && c.used) continue;
            s.Reserve(marks);
            reserved++;
        }
    }

    /// <summary>How many coins this build adds: enough for <see cref="CoinsPerBuild"/> free ones, never past
    /// <see cref="MaxCoins"/> in all (coins still flying from the last level stay theirs).</summary>
    int CoinTopUp()
    {
        int free = 0;
        for (int i = 0; i < coinsList.Count; i++) if (coinsList[i].Exists() && !coinsList[i].ActiveSelf) free++;
        int wanted = Math.Max(0, CoinsPerBuild - free);
        return Math.Min(wanted, Math.Max(0, MaxCoins - coinsList.Count));
    }

    /// <summary>Adds coins to the pool under a new "CoinParent" holder (none when there is nothing to add).</summary>
    public void SpawnCoin(int spawnAmount)
    {
        if (spawnAmount <= 0 || coinPrefab == null) return;
        var holder = Scene.CreateObject("CoinParent", Vector3.Zero);
        for (int i = 0; i < spawnAmount; i++) coinsList.Add(Scene.Instantiate(coinPrefab, holder.Transform, false));
    }

    public void ResetList(List<SceneObject> list)
    {
        for (int i = 0; i < list.Count; i++) Scene.Destroy(list[i]);
        list.Clear();
    }

    public void OpenCoin(Vector3 coinTransform, int dropCoinAmount)
    {
        for (int i = 0; i < dropCoinAmount; i++)
            if (OpenCoin(coinTransform) == null) return;
    }

    /// <summary>Drops one coin; with every coin already out, nothing drops and null comes back.</summary>
    public SceneObject? OpenCoin(Vector3 coinTransform)
    {
        for (int i = 0; i < coinsList.Count; i++)
        {
            var c = coinsList[i];
            if (!c.Exists() || c.ActiveSelf) continue;
            c.GetComponent<ICoin>()?.DropFrom(coinTransform);
            c.SetActive(true);
            return c;
        }
        return null;
    }

    public void SetCoin()
    {
        // The total stops at the largest whole number rather than wrap round to a negative one.
        if (coinAmount < int.MaxValue) coinAmount += 1;
        Settings.SetInt(SavedProgress.Coin, coinAmount);
        hud?.ShowCoins(coinAmount);
    }

    /// <summary>A won level has reached the next one: saved at once, so quitting before NEXT LEVEL keeps it. The
    /// saved index never goes back (a replayed earlier level leaves it).</summary>
    public void SaveWin()
    {
        int next = level < int.MaxValue ? level + 1 : level;
        if (next > reached) reached = next;
        Settings.SetInt(SavedProgress.Level, next);
    }

    public void IncreaseLevel()
    {
        if (level < int.MaxValue) level += 1;
        if (level > reached) reached = level;
        Settings.SetInt(SavedProgress.Level, reached);
    }

    /// <summary>Which time round the levels the built one is in: 1 for the tutorial and the first pass.</summary>
    public int Round => Rounds.Of(level, levelPrefabList.Count);

    /// <summary>Builds the level of <paramref name="index"/> for the play button, if it is reached; a locked one is
    /// refused (false) and nothing changes. The saved progress stays where it is.</summary>
    public bool ChooseLevel(int index)
    {
        if (index < 0 || index > reached) return false;
        level = index;
        SetLevel();
        return true;
    }

    /// <summary>The first free path spline: its object inactive and never used. When all of this build's are used,
    /// the pool grows by one, so a path always has a fresh spline.</summary>
    public Spline? TakeFreeSpline()
    {
        for (int i = 0; i < splineComputerList.Count; i++)
        {
            var s = splineComputerList[i];
            if (s == null || s.IsDestroyed || s.Object.IsDestroyScheduled || s.Object.ActiveSelf) continue;
            var c = s.GetComponent<SplineController>();
            if (c != null && c.used) continue;
            return s;
        }
        return AddSpline();
    }

    Spline? AddSpline()
    {
        if (splinePrefab == null) return null;
        var o = Scene.Instantiate(splinePrefab, null, false);
        var s = o.GetComponent<Spline>();
        if (s == null) { Scene.Destroy(o); return null; }
        splineComputerList.Add(s);
        return s;
    }
}
