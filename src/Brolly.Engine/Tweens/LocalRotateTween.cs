using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tweens;

sealed class LocalRotateTween(Transform t, Quaternion to, float d) : Tween(t.Object, d)
{
    readonly Quaternion from = t.LocalRotation;
    // Slerp takes the shorter way round (350° to 0° turns through 10°).
    protected override void Apply(float p, float _) => t.LocalRotation = Quaternion.Slerp(from, to, p);
}
