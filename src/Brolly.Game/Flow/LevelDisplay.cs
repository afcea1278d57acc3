using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The parts of a level layout the flow drives: the gate, the finish point, the confetti.</summary>
public sealed class LevelDisplay : Behaviour
{
    public SceneObject? gate;
    public SceneObject? finishPoint;
    public List<SceneObject> walkPositions = new();
    public SceneObject? confetti;
    public float gateYPos = 3f;

    public IEnumerator OpenGate() { yield break; }
}

/// <summary>Completes the level when anything enters its trigger volume.</summary>
public sealed class FinishPlatform : Behaviour
{
}

public enum RunnerType { Classic = 0, SplineBased = 1 }
public enum FlowType { Type01 = 0, Type02 = 1 }

/// <summary>Holder of runner settings; drives nothing.</summary>
public sealed class RunnerSetupManager : Behaviour
{
    public RunnerType type;
    public float levelDuration;
    public float oneSecDistance;

    public IEnumerator TranslationSpeedCalculation() { yield return Wait.Seconds(1f); }
}
