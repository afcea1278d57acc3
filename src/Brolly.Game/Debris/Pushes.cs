using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Debris;

/// <summary>The radial pushes that fling pieces and ragdolls.</summary>
public static class Pushes
{
    /// <summary>Pushes are velocity changes, so a piece flies the same whatever its mass: the force values in the
    /// tuning file then read as metres per second at the centre.</summary>
    public const ForceMode Mode = ForceMode.VelocityChange;

    /// <summary>Swaps a whole for its pieces: they show where it stood, leave its hierarchy (the level list removes
    /// them on the next rebuild) and fly from its centre; the whole leaves the field.</summary>
    public static void Burst(SceneObject whole, SceneObject pieces, float strength, LevelManager? levels)
    {
        var centre = whole.Transform.Position;
        pieces.SetActive(true);
        pieces.Transform.SetParent(null, true);
        levels?.currentLevelObjectsList.Add(pieces);
        Scatter(pieces, strength, centre, 3f);
        whole.SetActive(false);
    }

    /// <summary>Every direct child of a fracture body: stopped, then pushed away from the centre.</summary>
    public static void Scatter(SceneObject fracture, float strength, Vector3 centre, float upwardsModifier)
    {
        var kids = fracture.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var body = kids[i].Object.GetComponent<Rigidbody>();
            if (body == null) continue;
            body.Velocity = Vector3.Zero;
            body.AddExplosionForce(strength, centre, 20f, upwardsModifier, Mode);
        }
    }
}
