using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tweens;

sealed class ScaleTween : Tween
{
    Transform t;
    Vector3 from, to;

    /// <summary>An idle one, to be kept and set going later.</summary>
    public ScaleTween() : base(null, 0f) { t = null!; IsActive = false; }

    public ScaleTween(Transform t, Vector3 to, float d) : base(t.Object, d)
    {
        this.t = t;
        from = t.LocalScale;
        this.to = to;
    }

    /// <summary>Set going again as a new one would start.</summary>
    public void Restart(Transform target, Vector3 scale, float d)
    {
        Rewind(target.Object, d);
        t = target;
        // Read anew, so a reused tween starts from the present scale.
        from = target.LocalScale;
        to = scale;
    }

    protected override void Apply(float p, float _) => t.LocalScale = Vector3.Lerp(from, to, p);
}
