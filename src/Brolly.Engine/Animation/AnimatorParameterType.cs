/*
 * Parameter kinds; a firing transition resets only the triggers it tests.
 */
namespace Brolly.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Float }
