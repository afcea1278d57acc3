using Brolly.Engine.Scenes;

namespace Brolly.Game.Flow;

/// <summary>The hero as the rest of play sees it: where it is, whether it takes the finger, what a knock-out and an
/// attack do to it. The player behaviour is the hero.</summary>
public interface IHero
{
    SceneObject Object { get; }

    /// <summary>The hero of a level that has been rebuilt since.</summary>
    bool IsDestroyed { get; }

    Transform Transform { get; }

    /// <summary>True while the hero ignores the finger (in flight, underground, on the way to the finish).</summary>
    bool WaitsForInput { get; }

    /// <summary>True while the finger has started an aim on a target.</summary>
    bool IsAiming { get; }

    /// <summary>An enemy reached the hero: the level is lost.</summary>
    void Dead();

    /// <summary>An enemy went down: one more in the combo.</summary>
    void CountKnockOut();

    /// <summary>After a knock-out: the counter, the combo label, and the gate when no enemy is left standing.</summary>
    void Levelcheck();

    /// <summary>The tutorial's hint to paint is shown on the hero.</summary>
    void ShowPaintHint();

    /// <summary>Room for the longest path the meter allows, taken at build time so painting allocates nothing.</summary>
    void ReservePath(int marks);
}
