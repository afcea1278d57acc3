/*
 * Moves a transform straight to a point in world or local space. Set picks the space and captures
 * the start in it, and Apply writes all three components back in that same space.
 */
using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tweens;

sealed class MoveTween : Tween
{
    Transform t;
    Vector3 from, to;
    bool local;

    /// <summary>An idle one, to be kept and set going later.</summary>
    public MoveTween() : base(null, 0f) { t = null!; IsActive = false; }

    public MoveTween(Transform t, Vector3 to, float d, bool local) : base(t.Object, d)
    {
        this.t = t;
        Set(t, to, local);
    }

    /// <summary>Set going again as a new one would start.</summary>
    public void Restart(Transform target, Vector3 point, float d, bool inLocal)
    {
        Rewind(target.Object, d);
        t = target;
        Set(target, point, inLocal);
    }

    void Set(Transform target, Vector3 point, bool inLocal)
    {
        local = inLocal;
        // Must match the space Apply writes to, or a parented object would jump on the first
        // frame.
        from = inLocal ? target.LocalPosition : target.Position;
        to = point;
    }

    protected override void Apply(float p, float _)
    {
        // Lerp does not clamp, so an overshooting ease passes the point: 0 to 10 at p = 1.088
        // gives 10.88, or 11 when snapping.
        var v = Snap(Vector3.Lerp(from, to, p));
        if (local) t.LocalPosition = v; else t.Position = v;
    }
}
