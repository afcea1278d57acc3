using Brolly.Engine.UI;

namespace Brolly.Game.Hud;

/// <summary>The game's own HUD pictures, on the engine's sprite numbers; the desktop paints each.</summary>
public static class Sprites
{
    public static readonly SpriteId Coin = SpriteId.Custom(0);
    /// <summary>The tutorial's hand, pressing and at rest.</summary>
    public static readonly SpriteId HandPress = SpriteId.Custom(1);
    public static readonly SpriteId HandRest = SpriteId.Custom(2);
    public static readonly SpriteId Flag = SpriteId.Custom(3);
    public static readonly SpriteId Star = SpriteId.Custom(4);
    public static readonly SpriteId Skull = SpriteId.Custom(5);
    public static readonly SpriteId Umbrella = SpriteId.Custom(6);
    /// <summary>A padlock: a level not reached yet.</summary>
    public static readonly SpriteId Lock = SpriteId.Custom(7);
    /// <summary>A twelve-pointed burst of light behind a star as it is won.</summary>
    public static readonly SpriteId Burst = SpriteId.Custom(8);
    /// <summary>A round badge with a point on its right: the edge markers turn it toward what they mark.</summary>
    public static readonly SpriteId Arrow = SpriteId.Custom(9);

    /// <summary>Names every picture on the scene, as the host's painter knows them.</summary>
    public static void RegisterAll(SpriteNames names)
    {
        names.Register(Coin, nameof(Coin));
        names.Register(HandPress, nameof(HandPress));
        names.Register(HandRest, nameof(HandRest));
        names.Register(Flag, nameof(Flag));
        names.Register(Star, nameof(Star));
        names.Register(Skull, nameof(Skull));
        names.Register(Umbrella, nameof(Umbrella));
        names.Register(Lock, nameof(Lock));
        names.Register(Burst, nameof(Burst));
        names.Register(Arrow, nameof(Arrow));
    }
}
