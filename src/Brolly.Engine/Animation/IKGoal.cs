/*
 * Names the four limb ends, hands and feet, for inverse kinematics.
 */
namespace Brolly.Engine;

public enum IKGoal { LeftHand, RightHand, LeftFoot, RightFoot }
