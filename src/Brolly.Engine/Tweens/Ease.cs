/*
 * Selects the curve Easing.Apply uses to bend a tween's linear progress.
 */
namespace Brolly.Engine.Tweens;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutSine, OutBack }
