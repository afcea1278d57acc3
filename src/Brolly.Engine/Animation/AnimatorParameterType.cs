/*
 * Tells parameter kinds apart; only Float may scale a state's amplitude.
 */
namespace Brolly.Engine;

public enum AnimatorParameterType { Trigger, Bool, Float }
