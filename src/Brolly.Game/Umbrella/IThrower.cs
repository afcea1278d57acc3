using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Flow;

namespace Brolly.Game.Umbrella;

/// <summary>What the umbrella needs of the hero who throws it: the painted path to fly and the marks to erase, and
/// the routine that ends a flight.</summary>
public interface IThrower : IHero
{
    /// <summary>The painted path of the throw.</summary>
    Spline? Path { get; }

    /// <summary>The brush marks of the path, earliest laid first.</summary>
    IReadOnlyList<SceneObject> Marks { get; }

    bool IsDead { get; }

    /// <summary>The umbrella leaves the hand: the hero takes no finger until it is back up.</summary>
    void LetGo();

    /// <summary>A body that ends a flight of <paramref name="umbrella"/>, which runs and keeps it.</summary>
    FlightEnd EndOfFlight(UmbrellaDisplay umbrella);
}
