/*
 * Picks which coordinate of a position a MoveAxisTween reads and writes.
 */
namespace Brolly.Engine;

public enum Axis { X, Y, Z }
