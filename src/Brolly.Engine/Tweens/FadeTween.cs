/*
 * Blends a group's alpha from its value at construction to the target.
 */
using Brolly.Engine.UI;

namespace Brolly.Engine.Tweens;

sealed class FadeTween(CanvasGroup g, float to, float d) : Tween(g.Object, d)
{
    readonly float from = g.Alpha;
    protected override void Apply(float p, float _) => g.Alpha = from + (to - from) * p;
}
