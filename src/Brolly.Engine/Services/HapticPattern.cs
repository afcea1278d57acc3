/*
 * Tells subscribers of Haptics.Pulsed which pulse was just counted.
 */
namespace Brolly.Engine.Services;

public enum HapticPattern { Success, HeavyImpact }
