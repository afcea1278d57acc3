/*
 * Five-way choice of hair; an unset field reads as Short.
 */
namespace Brolly.Engine.Animation;

public enum HairStyle { Short, Spiky, Bun, Cap, Bald }
