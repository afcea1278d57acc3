using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Completes the level when anything enters its trigger volume.</summary>
public sealed class FinishPlatform : Behaviour
{
    public override void OnTriggerEnter(Collider other) => GameManager.instance?.LevelComplete();
}
