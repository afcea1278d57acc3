namespace Brolly.Game.Looks;

/// <summary>The game's characters as procedural humanoids.</summary>
public static class CharacterLooks
{
    /// <summary>The hero: the default build and colours.</summary>
    public static HumanoidStyle Hero => new() { Name = "Player" };

    /// <summary>An enemy: red shirt, cap, angry face, a heavier build.</summary>
    public static HumanoidStyle Enemy => new()
    {
        Name = "Enemy",
        Shirt = new(230, 70, 80),
        Trousers = new(60, 40, 50),
        Shoes = new(40, 35, 40),
        Hair = new(40, 30, 30),
        HairStyle = HairStyle.Cap,
        Face = FaceStyle.Angry,
        Girth = 1.15f,
    };
}
