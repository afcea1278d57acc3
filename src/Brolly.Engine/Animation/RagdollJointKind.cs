/*
 * Selects a ragdoll's joints; RagdollOptions starts at Character, though the enum's zero value is
 * Configurable.
 */
namespace Brolly.Engine.Animation;

public enum RagdollJointKind { Configurable, Character }
