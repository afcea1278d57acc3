/*
 * Moves a transform along one world axis. Construction and Restart both capture the start through
 * Set, and each Apply writes a blend from there to the target value. An idle instance has no
 * transform until Restart supplies one.
 */
using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tweens;

sealed class MoveAxisTween : Tween
{
    Transform t;
    Axis axis;
    float from, to;

    /// <summary>An idle one, to be kept and set going later.</summary>
    public MoveAxisTween() : base(null, 0f) { t = null!; IsActive = false; }

    public MoveAxisTween(Transform t, Axis axis, float to, float d) : base(t.Object, d)
    {
        this.t = t;
        Set(t, axis, to);
    }

    /// <summary>Set going again as a new one would start.</summary>
    public void Restart(Transform target, Axis along, float value, float d)
    {
        // Clears the last run's easing, snapping and callbacks, and makes the tween active again.
        Rewind(target.Object, d);
        Set(target, along, value);
    }

    void Set(Transform target, Axis along, float value)
    {
        t = target;
        axis = along;
        from = Get(target.Position, along);
        to = value;
    }

    static float Get(Vector3 v, Axis a) => a == Axis.X ? v.X : a == Axis.Y ? v.Y : v.Z;

    protected override void Apply(float p, float _)
    {
        float x = from + (to - from) * p;
        if (snapping) x = MathF.Round(x);
        // Re-read on each call so that changes made elsewhere to the other two axes survive.
        var pos = t.Position;
        if (axis == Axis.X) pos.X = x; else if (axis == Axis.Y) pos.Y = x; else pos.Z = x;
        t.Position = pos;
    }
}
