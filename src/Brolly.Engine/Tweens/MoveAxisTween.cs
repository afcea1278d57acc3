using System.Numerics;

namespace Brolly.Engine;

sealed class MoveAxisTween(Transform t, Axis axis, float to, float d) : Tween(t.Object, d)
{
    readonly float from = Get(t.Position, axis);
    static float Get(Vector3 v, Axis a) => a == Axis.X ? v.X : a == Axis.Y ? v.Y : v.Z;
    protected override void Apply(float p, float _)
    {
        float x = from + (to - from) * p;
        if (snapping) x = MathF.Round(x);
        var pos = t.Position;
        if (axis == Axis.X) pos.X = x; else if (axis == Axis.Y) pos.Y = x; else pos.Z = x;
        t.Position = pos;
    }
}
