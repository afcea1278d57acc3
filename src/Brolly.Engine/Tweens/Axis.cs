/*
 * Selects the single world position component that a MoveAxisTween changes.
 */
namespace Brolly.Engine.Tweens;

public enum Axis { X, Y, Z }
