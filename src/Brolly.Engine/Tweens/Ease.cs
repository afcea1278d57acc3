/*
 * Selects the formula Easing.Apply uses; a new Tween starts with OutQuad.
 */
namespace Brolly.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutSine, OutBack }
