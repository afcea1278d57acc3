/*
 * Carries three runner settings as plain public fields; the coroutine waits one second and ends
 * without reading or changing them.
 */
using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Holder of runner settings; drives nothing.</summary>
public sealed class RunnerSetupManager : Behaviour
{
    public RunnerType type;
    public float levelDuration;
    public float oneSecDistance;

    public IEnumerator TranslationSpeedCalculation() { yield return Wait.Seconds(1f); }
}
