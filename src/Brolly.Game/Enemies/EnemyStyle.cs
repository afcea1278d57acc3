using Brolly.Engine.Rendering;
using Brolly.Game.Looks;

namespace Brolly.Game.Enemies;

/// <summary>The three enemy looks of the level files.</summary>
public readonly record struct EnemyStyle(float Size, HumanoidStyle Look)
{
    public static EnemyStyle Of(string style) => style switch
    {
        "brute" => new EnemyStyle(1.2f, CharacterLooks.Enemy with { Name = "Brute", Height = 1.8f * 1.2f, Girth = 1.35f, Shirt = new Rgba(200, 60, 70), HairStyle = HairStyle.Bald }),
        "runner" => new EnemyStyle(0.9f, CharacterLooks.Enemy with { Name = "Runner", Height = 1.8f * 0.9f, Girth = 0.95f, Shirt = new Rgba(245, 110, 80), HairStyle = HairStyle.Spiky }),
        _ => new EnemyStyle(1f, CharacterLooks.Enemy with { Shirt = Palette.Enemy }),
    };
}
