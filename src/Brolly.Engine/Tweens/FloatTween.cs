/*
 * Feeds each blended value to a setter; without a target, no object's destruction ends it.
 */
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tweens;

sealed class FloatTween(SceneObject? target, float from, float to, float d, Action<float> setter) : Tween(target, d)
{
    protected override void Apply(float p, float _) => setter(from + (to - from) * p);
}
