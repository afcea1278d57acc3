/*
 * Selects the collider form, set separately in RagdollOptions for torso, head, arms, hands, legs
 * and feet.
 */
namespace Brolly.Engine;

public enum RagdollShape { Box, Capsule }
