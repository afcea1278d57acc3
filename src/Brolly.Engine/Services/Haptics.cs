namespace Brolly.Engine.Services;

/// <summary>Haptic pulses. The desktop has no vibration motor: the host turns pulses into a sound and a small
/// screen pulse; every pulse is counted so tests can check them.</summary>
public sealed class Haptics
{
    public int SuccessCount { get; private set; }
    public int HeavyImpactCount { get; private set; }
    public event Action<HapticPattern>? Pulsed;

    public void Success() { SuccessCount++; Pulsed?.Invoke(HapticPattern.Success); }
    public void HeavyImpact() { HeavyImpactCount++; Pulsed?.Invoke(HapticPattern.HeavyImpact); }
}
