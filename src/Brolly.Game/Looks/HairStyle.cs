/*
 * Hair shapes for HumanoidStyle and LooksBuilder.Hairs, which offers all but Bald.
 */
namespace Brolly.Game.Looks;

public enum HairStyle { Short, Spiky, Bun, Cap, Bald }
