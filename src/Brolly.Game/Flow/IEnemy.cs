namespace Brolly.Game.Flow;

/// <summary>An enemy as the level and the hero see it: down or standing, sent idle when the hero falls, faster in a
/// later round.</summary>
public interface IEnemy
{
    /// <summary>Knocked out.</summary>
    bool IsDown { get; }

    void Idle();

    /// <summary>Walks and chases faster by <paramref name="factor"/> from now on.</summary>
    void Hasten(float factor);
}
