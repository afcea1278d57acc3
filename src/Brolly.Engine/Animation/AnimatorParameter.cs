/*
 * Declares one parameter; assigning a controller copies DefaultValue into the animator.
 */
namespace Brolly.Engine.Animation;

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
