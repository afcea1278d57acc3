/*
 * Selects a ragdoll's joint type; the enum's zero value is Configurable, while RagdollOptions
 * starts at Character.
 */
namespace Brolly.Engine;

public enum RagdollJointKind { Configurable, Character }
