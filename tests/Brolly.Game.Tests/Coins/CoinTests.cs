using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class CoinTests
{
    const string FarEnemy = """{ "x": -8, "z": 30, "detectDistance": 1 }""";

    [Fact]
    public void EveryCollectedCoinAddsExactlyOneAndIsBackInThePoolFirst()
    {
        using var arena = new EnemyArena(EnemyArena.LevelJson(FarEnemy));
        int before = arena.Scene.Settings.GetInt("Coin");
        var drop = new Vector3(2, 0, 6);
        arena.Levels.OpenCoin(drop, 15);
        var mine = new List<SceneObject>();
        foreach (var c in arena.Levels.coinsList) if (c.ActiveSelf) mine.Add(c);
        Assert.Equal(15, mine.Count);
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            int home = 0;
            foreach (var c in mine) if (!c.ActiveSelf) home++;
            Assert.Equal(before + home, arena.Scene.Settings.GetInt("Coin"));
            if (home == 15) break;
            arena.Frames(1);
        }
        Assert.Equal(before + 15, arena.Scene.Settings.GetInt("Coin"));
        Assert.Equal((before + 15).ToString(), arena.Canvas.coinText!.Value);
        foreach (var c in mine)
        {
            var p = c.Transform.Position;
            Assert.Equal(1.5f, p.Y);
            Assert.InRange(p.X, drop.X - 1.5f, drop.X + 1.5f);
            Assert.InRange(p.Z, drop.Z - 1f, drop.Z + 1f);
        }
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
        Assert.True(Vector2.Distance(new Vector2(landed.X, landed.Y), icon) < 0.05f * height, $"landed at {landed}, icon at {icon}");
    }
}
