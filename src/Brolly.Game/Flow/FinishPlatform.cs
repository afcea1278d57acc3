using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Flow;

/// <summary>Completes the level when anything enters its trigger volume.</summary>
public sealed class FinishPlatform : Behaviour
{
    /// <summary>The run the finish completes.</summary>
    internal GameManager? game;

    public override void OnTriggerEnter(Collider other) => game?.LevelComplete();
}
