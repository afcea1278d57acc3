using System.Numerics;

namespace Brolly.Engine;

sealed class LocalRotateTween(Transform t, Quaternion to, float d) : Tween(t.Object, d)
{
    readonly Quaternion from = t.LocalRotation;
    // Slerp takes the shorter way round (350° to 0° turns through 10°).
    protected override void Apply(float p, float _) => t.LocalRotation = Quaternion.Slerp(from, to, p);
}
