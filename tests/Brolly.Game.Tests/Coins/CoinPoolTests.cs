/*
 * Checks the coin pool through the level manager's public list, in a newly launched game for each
 * test. SetLevel refills the pool and OpenCoin takes coins out of it, so the tests alternate the
 * two and then read coinsList. A pool coin counts as free while its object is inactive, and the
 * order of the list decides which coins a drop takes.
 */
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Coins;
using Brolly.Game.Flow;
using Brolly.Game.Sound;

namespace Brolly.Game.Tests;

/// <summary>The coin pool across rebuilds and drops: it tops itself up to a ceiling and a drop never runs it dry.</summary>
[Collection("game")]
public class CoinPoolTests
{
    /// <summary>
    /// Exists() comes first so that a destroyed object still in the list is not counted as free.
    /// </summary>
    static int FreeCoins(LevelManager levels) => levels.coinsList.Count(c => c.Exists() && !c.ActiveSelf);

    [Fact]
    public void RebuildsKeepThreeHundredFreeCoinsWithoutGrowingThePool()
    {
        using var g = FingerGame.Launch();
        Assert.Equal(LevelManager.CoinsPerBuild, g.Levels.coinsList.Count);
        // No coin is out at any of these rebuilds, so a refill that added coins regardless of the
        // free ones would show up as a larger count below.
        for (int i = 0; i < 1000; i++)
        {
            g.Levels.SetLevel();
            g.Frame();
            Assert.True(FreeCoins(g.Levels) >= LevelManager.CoinsPerBuild);
        }
        Assert.Equal(LevelManager.CoinsPerBuild, g.Levels.coinsList.Count);
        // A rebuild must not leave a second coin parent behind in the scene.
        Assert.Equal(1, g.Scene.Roots.Count(r => r.Name == "CoinParent"));
        Assert.Equal(LevelManager.BrushPoolSize, g.Levels.brushList.Count);
        Assert.Equal(LevelManager.SplinesPerBuild, g.Levels.splineComputerList.Count);
    }

    [Fact]
    public void CoinsStillOutAtARebuildAreToppedUpButThePoolHasACeiling()
    {
        using var g = FingerGame.Launch();
        for (int i = 0; i < 10; i++)
        {
            // Every free coin is out when the level is rebuilt.
            g.Levels.OpenCoin(new Vector3(0, 0, 5), 2000);
            g.Levels.SetLevel();
            g.Frame();
            Assert.True(g.Levels.coinsList.Count <= LevelManager.MaxCoins);
        }
        // The loop only proves the upper bound; this shows that the top-ups do reach the ceiling
        // within ten rebuilds.
        Assert.Equal(LevelManager.MaxCoins, g.Levels.coinsList.Count);
    }

    [Fact]
    public void ADropWithNoFreeCoinLeftSkipsTheMissingCoins()
    {
        using var g = FingerGame.Launch();
        int pool = g.Levels.coinsList.Count;
        g.Levels.OpenCoin(new Vector3(1, 0, 2), pool - 2);
        // Two coins are free here, so of the 15 asked for two are opened and 13 are skipped.
        g.Levels.OpenCoin(new Vector3(3, 0, 4), 15);
        Assert.Equal(0, FreeCoins(g.Levels));
        Assert.Null(g.Levels.OpenCoin(new Vector3(3, 0, 4)));
        // The last two pool entries were the free ones, so they must hold the second drop's point:
        // X 3 and Z 4.
        var last = g.Levels.coinsList.Skip(pool - 2).Select(c => c.GetComponent<Coin>()!.willOpenPos);
        Assert.All(last, p => Assert.Equal(new Vector2(3, 4), new Vector2(p.X, p.Z)));
        g.Frames(5);
    }

    [Fact]
    public void ADropTakesTheFirstFreeCoinsInPoolOrder()
    {
        using var g = FingerGame.Launch();
        var pos = new Vector3(2, 0, 7);
        g.Levels.OpenCoin(pos, 3);
        var active = g.Levels.coinsList.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, active);
        // Each of the three starts from the same drop point (the coin lifts it to its own height).
        Assert.All(g.Levels.coinsList.Take(3), c =>
        {
            var p = c.GetComponent<Coin>()!.willOpenPos;
            Assert.Equal(new Vector2(pos.X, pos.Z), new Vector2(p.X, p.Z));
        });
    }
}
