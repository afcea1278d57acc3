using System.Numerics;

namespace Brolly.Engine;

sealed class MoveTween(Transform t, Vector3 to, float d, bool local) : Tween(t.Object, d)
{
    readonly Vector3 from = local ? t.LocalPosition : t.Position;
    protected override void Apply(float p, float _)
    {
        var v = Snap(Vector3.Lerp(from, to, p));
        if (local) t.LocalPosition = v; else t.Position = v;
    }
}
