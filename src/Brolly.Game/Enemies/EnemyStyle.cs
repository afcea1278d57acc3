using Brolly.Engine.Rendering;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Enemies;

/// <summary>The three enemy looks of the level files.</summary>
public readonly record struct EnemyStyle(float Size, HumanoidStyle Look)
{
    public static EnemyStyle Of(string style)
    {
        // The size is the level's (the fairness rule measures bodies by it); the looks are drawn to it.
        float size = EnemyData.SizeOf(style);
        return style switch
        {
            "brute" => new EnemyStyle(size, CharacterLooks.Enemy with { Name = "Brute", Height = EnemyData.HeightOf(size), Girth = 1.35f, Shirt = new Rgba(200, 60, 70), HairStyle = HairStyle.Bald }),
            "runner" => new EnemyStyle(size, CharacterLooks.Enemy with { Name = "Runner", Height = EnemyData.HeightOf(size), Girth = 0.95f, Shirt = new Rgba(245, 110, 80), HairStyle = HairStyle.Spiky }),
            _ => new EnemyStyle(size, CharacterLooks.Enemy with { Shirt = Palette.Enemy }),
        };
    }
}
