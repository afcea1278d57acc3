/*
 * Names the four limb ends; an unset value reads as LeftHand.
 */
namespace Brolly.Engine.Animation;

public enum IKGoal { LeftHand, RightHand, LeftFoot, RightFoot }
