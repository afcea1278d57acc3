using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Levels;

/// <summary>
/// Which layers meet. Set once per scene when a level is built (idempotent). The finish volume only hears the
/// character: an enemy or a coin wandering onto the finish would otherwise complete the level. Debris, ragdolls and
/// coins only land on the arena, which also keeps a knock-out's physics cheap.
/// </summary>
public static class LevelPhysics
{
    static readonly int[] Arena = { Layers.Default, Layers.Ground, Layers.Wall, Layers.Obstacle };

    public static void Configure(Scene scene)
    {
        var p = scene.Physics;
        for (int l = 0; l < 32; l++) p.SetCollides(Layers.Finish, l, l == Layers.Player);
        // Pieces and ragdoll parts start packed against each other; letting them collide would only pop them apart.
        OnlyArena(p, Layers.Debris);
        OnlyArena(p, Layers.Ragdoll);
        OnlyArena(p, Layers.Coin);
    }

    static void OnlyArena(PhysicsWorld p, int layer)
    {
        for (int l = 0; l < 32; l++) p.SetCollides(layer, l, Array.IndexOf(Arena, l) >= 0);
    }
}
