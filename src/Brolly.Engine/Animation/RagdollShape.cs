/*
 * Selects collider shapes, set separately in RagdollOptions for torso, head, arms, hands, legs and
 * feet.
 */
namespace Brolly.Engine.Animation;

public enum RagdollShape { Box, Capsule }
