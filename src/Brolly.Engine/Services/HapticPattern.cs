/*
 * Passed to listeners of Haptics.Pulsed, after the matching counter has gone up.
 */
namespace Brolly.Engine;

public enum HapticPattern { Success, HeavyImpact }
