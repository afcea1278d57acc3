using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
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

    /// <summary>How fast a burst body's parts turn as they fly, in radians per second (a little over a turn a second).</summary>
    public const float TumbleSpeed = 7.5f;
    /// <summary>How fast a burst body's parts leave one another, on top of the burst's push: each flies from the
    /// body's middle at this many times its distance from it, per second, so every gap between two parts grows at
    /// that rate. The push comes from under the feet and lifts every part alike: alone it throws the body up whole,
    /// and the body only falls apart where it lands.</summary>
    public const float SpreadRate = 3f;
    /// <summary>The most a part's own way (in metres per second) strays from that, so the parts do not part as
    /// evenly as a drawing of them would.</summary>
    public const float SpreadWobble = 0.6f;

    /// <summary>Sends the pieces of a burst body apart from the body's middle, each turning head over heels away from
    /// the centre with a wobble and a pace of its own, so that the parts come apart at the hit and tumble as they fly
    /// instead of sailing up together, upright.</summary>
    public static void TumbleApart(SceneObject fracture, Vector3 centre, Rng random)
    {
        var kids = fracture.Transform.Children;
        var middle = Vector3.Zero;
        int bodies = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].Object.GetComponent<Rigidbody>() is not { } b) continue;
            middle += b.WorldCenterOfMass;
            bodies++;
        }
        if (bodies > 0) middle /= bodies;
        for (int i = 0; i < kids.Count; i++)
        {
            var body = kids[i].Object.GetComponent<Rigidbody>();
            if (body == null) continue;
            var at = body.WorldCenterOfMass;
            // A part below the middle flies down from it, slower than the push lifts it: it never meets the ground.
            var wobble = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * SpreadWobble;
            body.AddForce((at - middle) * SpreadRate + wobble, Mode);
            var away = at - centre;
            away.Y = 0;
            // Turning about this axis tips a piece's top away from the centre; a piece straight above it tips any way.
            var axis = away.LengthSquared() > 1e-4f
                ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, away))
                : new Vector3(random.Range(-1f, 1f), 0, random.Range(-1f, 1f));
            axis += new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX;
            body.AngularVelocity = Vector3.Normalize(axis) * TumbleSpeed * random.Range(0.7f, 1.3f);
        }
    }
}
