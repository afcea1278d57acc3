using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Umbrella;

/// <summary>The end of a flight, run on the umbrella and written by the thrower (it clears the path and comes back
/// up): the umbrella only says whether an obstacle stopped it.</summary>
public abstract class FlightEnd(Behaviour owner, string name) : RoutineBody(owner, name)
{
    /// <summary>Whether an obstacle ended the flight; set before each start.</summary>
    protected bool obstacle { get; private set; }

    /// <summary>This end, ready to start; <paramref name="byObstacle"/> when an obstacle stopped the flight.</summary>
    public FlightEnd For(bool byObstacle)
    {
        obstacle = byObstacle;
        return this;
    }
}
