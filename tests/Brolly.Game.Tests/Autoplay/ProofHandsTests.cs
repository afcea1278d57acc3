using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

[Collection("game")]
public class ProofHandsTests
{
    const int Seeds = 40;

    /// <summary>Two standard errors of the difference of two win rates over <see cref="Seeds"/> plays each, at the
    /// widest (both near a half): 2 × √(2 × ¼ / 40) ≈ 0.22. A sloppier hand beating a steadier one by more is
    /// not chance.</summary>
    static readonly float Noise = 2f * MathF.Sqrt(2f * 0.25f / Seeds);

    // Levels where the steady hand once lost far more often than the sloppier ones: it threw at once on a plan that
    // left the landing among the enemies, where a slower hand's later throw happened to land better (33, 58); it ran
    // out of patience just as a patrol neared the post it set out from, and aimed at it turning there when it turns
    // a step short (41, 47); its landing a step long left a guard just outside the blast's catch (52).
    [Theory]
    [InlineData(33)]
    [InlineData(41)]
    [InlineData(47)]
    [InlineData(52)]
    [InlineData(58)]
    public void ASteadierHandWinsAtLeastAsOftenWithinNoise(int level)
    {
        var lib = LevelLibrary.Load();
        var proof = LevelProver.Prove(new SessionOptions { Library = lib, Seed = 1 }, level, Seeds);
        var rates = HandSkill.All.Select(h => (h.Name, Rate: proof.WinRate(h.Name))).ToList();
        for (int steadier = 0; steadier < rates.Count; steadier++)
            for (int sloppier = steadier + 1; sloppier < rates.Count; sloppier++)
                Assert.True(rates[steadier].Rate >= rates[sloppier].Rate - Noise,
                    $"level {level}: {rates[steadier].Name} won {rates[steadier].Rate:P0}, {rates[sloppier].Name} {rates[sloppier].Rate:P0}");
    }
}
