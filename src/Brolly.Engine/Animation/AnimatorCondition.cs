/*
 * Names one parameter test; If and IfNot ignore Threshold.
 */
namespace Brolly.Engine.Animation;

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
