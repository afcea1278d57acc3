/*
 * Follows coins from the drop to the counter, at two scales. The arena tests open pooled coins
 * through the level manager, run frames until the objects go inactive, and compare the saved
 * "Coin" setting, the counter's text and the screen positions. The tests of the scatter and the
 * spin use OneCoin instead, a bare scene whose seed makes the random target predictable. There the
 * body's kinematic flag separates the phases: it is set during the scatter and cleared when
 * physics takes over.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.UI;
using Brolly.Game.Coins;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.TestKit;

namespace Brolly.Game.Tests;

/// <summary>
/// The shared collection keeps these tests from running alongside others in it, which matters
/// because OneCoin changes the static manager instances.
/// </summary>
[Collection("game")]
public class CoinTests
{
    /// <summary>
    /// The arena's enemy stands more than 20 units from the drop points used here and detects only
    /// within 1.
    /// </summary>
    const string FarEnemy = """{ "x": -8, "z": 30, "detectDistance": 1 }""";

    [Fact]
    public void EveryCollectedCoinAddsExactlyOneAndIsBackInThePoolFirst()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy));
        int before = arena.Scene.Settings.GetInt("Coin");
        var drop = new Vector3(2, 0, 6);
        arena.Levels.OpenCoin(drop, 15);
        // The coins are remembered now because going inactive is the sign of having come home,
        // after which they look like the other free coins in the pool.
        var mine = new List<SceneObject>();
        foreach (var c in arena.Levels.coinsList) if (c.ActiveSelf) mine.Add(c);
        Assert.Equal(15, mine.Count);
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            int home = 0;
            foreach (var c in mine) if (!c.ActiveSelf) home++;
            // Checked every frame, not just at the end: a coin counted twice, or counted a frame
            // before or after it goes inactive, breaks the equality.
            Assert.Equal(before + home, arena.Scene.Settings.GetInt("Coin"));
            if (home == 15) break;
            arena.Frames(1);
        }
        Assert.Equal(before + 15, arena.Scene.Settings.GetInt("Coin"));
        Assert.Equal((before + 15).ToString(), arena.Canvas.coinText!.Value);
        foreach (var c in mine)
        {
            // A collected coin does not stay at the counter: it is put back at height 1.5, within
            // 1.5 in X and 1 in Z of its drop.
            var p = c.Transform.Position;
            Assert.Equal(1.5f, p.Y);
            Assert.InRange(p.X, drop.X - 1.5f, drop.X + 1.5f);
            Assert.InRange(p.Z, drop.Z - 1f, drop.Z + 1f);
        }
    }

    /// <summary>A knock-out's drop of pooled coins scatters, falls, flies to the counter and is counted without
    /// allocating, once a drop has run before (the first runs code for the first time).</summary>
    [Fact]
    public void ADropOfPooledCoinsFliesHomeWithoutAllocating()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy));
        int coins = arena.Scene.Settings.GetInt("Coin");
        int drops = 0;
        // Returns the bytes this thread allocated over one drop and the 240 frames after it. It
        // also counts its own calls, so the total at the end holds however often Fewest runs it.
        long Drop(Vector3 at)
        {
            drops++;
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Levels.OpenCoin(at, EnemyDisplay.CoinsPerKnockOut);
            arena.Frames(60 * 4);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Drop(new Vector3(2, 0, 6));
        Assert.Equal(0, Allocation.Fewest(3, () => Drop(new Vector3(-2, 0, 8))));
        Assert.Equal(0, Allocation.Fewest(3, () => Drop(new Vector3(1, 0, 4))));
        // every coin of every drop came home and was counted
        Assert.Equal(coins + drops * EnemyDisplay.CoinsPerKnockOut, arena.Scene.Settings.GetInt("Coin"));
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(7.5f)]
    public void ACoinStartsItsScatterAtHeightOneWhateverTheDropHeight(float height)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy));
        var coin = arena.Levels.OpenCoin(new Vector3(2, height, 5))!;
        var p = coin.Transform.Position;
        Assert.Equal(1f, p.Y, 4);
        // Opening the coin already takes the first scatter step of 0.02, so it is that far from
        // the drop point; the extra 0.0001 allows for rounding.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(2, 5)) <= 0.0201f);
        Assert.Equal(1f, coin.GetComponent<Coin>()!.willOpenPos.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void CoinsFlyToTheCounterIconWhereverTheWindowPutsIt(int width, int height)
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy), width: width, height: height);
        var coin = arena.Levels.OpenCoin(new Vector3(-2, 0, 8))!.GetComponent<Coin>()!;
        Vector3 lastSeen = default;
        Assert.True(arena.RunUntil(() =>
        {
            // The position must be noted while the coin is still active, because a collected coin
            // is moved back near its drop.
            if (coin.Object.ActiveSelf) lastSeen = coin.Transform.Position;
            return !coin.Object.ActiveSelf;
        }, 5f));
        var cam = arena.Scene.MainCamera!;
        var icon = arena.Canvas.coinImage!.GetComponent<RectTransform>()!.Position;
        var target = cam.WorldToScreenPoint(coin.scoreWorldPos);
        Assert.Equal(icon.X, target.X, 0);
        Assert.Equal(icon.Y, target.Y, 0);
        Assert.Equal(Coin.CounterDepth, target.Z, 2);
        var landed = cam.WorldToScreenPoint(lastSeen);
        // The coin may be put away slightly short of the icon: within 5% of the window's height,
        // which is 48 pixels at 960 and 36 at 720.
        Assert.True(Vector2.Distance(new Vector2(landed.X, landed.Y), icon) < 0.05f * height, $"landed at {landed}, icon at {icon}");
    }

    /// <summary>One coin in an empty scene, its random draws fixed by the seed: the scatter's steps and the spin.</summary>
    sealed class OneCoin : IDisposable
    {
        public readonly Scene Scene = new(new SceneOptions());
        public readonly Coin Coin;
        public readonly Rigidbody Body;
        public readonly Vector3 Target;

        public OneCoin(ulong seed, Vector3 drop)
        {
            // With both instances cleared, the coin cannot reach managers left by an earlier game.
            LevelManager.instance = null;
            CanvasManager.instance = null;
            Scene.CatchBehaviourErrors = false;
            var o = Scene.CreateObject("Coin", drop);
            // Kept inactive while it is put together, so that the activation at the end finds the
            // components, the drop point and the seed in place.
            o.SetActive(false);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            Body = o.AddComponent<Rigidbody>();
            Coin = o.AddComponent<Coin>();
            Coin.willOpenPos = drop;
            // The coin's two draws, a then b, as the seed gives them.
            var rng = new Rng(seed);
            // These draws must match the coin's own in range and order; swapping a and b would put
            // the expected target in the wrong place.
            float a = rng.Range(-1f, 1f), b = rng.Range(-1f, 1f);
            Target = new Vector3(drop.X + a, 1f, drop.Z + b);
            Scene.Random.Seed = seed;
            o.SetActive(true);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(182ul, 1)]    // an offset of 0.026: done after the first step
    [InlineData(1903ul, 1)]   // 0.041
    [InlineData(21043ul, 66)] // 1.408, near the longest possible
    public void TheScatterTakesAFixedStepAFrameUntilWithinATenth(ulong seed, int steps)
    {
        using var coin = new OneCoin(seed, new Vector3(3, 0, 4));
        int taken = 1; // the first step runs on activation
        var last = coin.Coin.Transform.Position;
        Assert.Equal(0.02f, Vector3.Distance(new Vector3(3, 1, 4), last), 4);
        // The body stays kinematic for as long as the scatter lasts. The limit of 100 ends the
        // loop if it never finishes, and the step count then fails.
        while (coin.Body.IsKinematic && taken < 100)
        {
            coin.Scene.Frame(1f / 60f);
            var now = coin.Coin.Transform.Position;
            Assert.Equal(0.02f, Vector3.Distance(last, now), 4);
            last = now;
            taken++;
        }
        // The distance is tested after a step: an offset of 0.026 still takes one. For 1.408, the
        // 1.308 to cover before being within 0.1 takes 65.4 steps of 0.02, hence 66.
        Assert.Equal(steps, taken);
        Assert.True(Vector3.Distance(coin.Coin.Transform.Position, coin.Target) < 0.1f);
    }

    [Fact]
    public void TheSpinFollowsTheScatterTargetsPlaceInTheWorld()
    {
        Vector3 Spin(Vector3 drop, out Vector3 target)
        {
            using var coin = new OneCoin(182ul, drop);
            target = coin.Target;
            while (coin.Body.IsKinematic) coin.Scene.Frame(1f / 60f);
            // The spin is read only once a physics step has run after the scatter's end.
            long step = coin.Scene.Time.PhysicsStepCount;
            while (coin.Scene.Time.PhysicsStepCount == step) coin.Scene.Frame(1f / 60f);
            return coin.Body.AngularVelocity;
        }
        var near = Spin(new Vector3(1, 0, 1), out var nearTarget);
        // The same seed gives the same offset, so the two targets differ only by the drop points,
        // 39 in X and 29 in Z.
        var far = Spin(new Vector3(40, 0, 30), out var farTarget);
        // A cube's inertia is the same about every axis, so the spin points along the target's position.
        Assert.True(Vector3.Dot(Vector3.Normalize(near), Vector3.Normalize(nearTarget)) > 0.999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(far), Vector3.Normalize(farTarget)) > 0.999f);
        // The spin's size grows with the target's distance from the world's origin: about 50
        // against 1.7 here, a ratio near 29.
        Assert.Equal(farTarget.Length() / nearTarget.Length(), far.Length() / near.Length(), 2);
    }
}
