using System.Numerics;

namespace Brolly.Engine;

sealed class ScaleTween(Transform t, Vector3 to, float d) : Tween(t.Object, d)
{
    readonly Vector3 from = t.LocalScale;
    protected override void Apply(float p, float _) => t.LocalScale = Vector3.Lerp(from, to, p);
}
