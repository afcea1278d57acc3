/*
 * A parameter's declaration; the default is a float for all types.
 */
namespace Brolly.Engine;

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
