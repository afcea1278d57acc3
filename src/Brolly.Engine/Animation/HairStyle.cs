/*
 * Selects the primitives BuildHair adds to the head; Bald adds none.
 */
namespace Brolly.Engine;

public enum HairStyle { Short, Spiky, Bun, Cap, Bald }
