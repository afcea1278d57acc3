using System.Numerics;

namespace Brolly.Engine;

/// <summary>
/// One running tween. It advances with game time, ends by completing (end state applied, then OnComplete) or by
/// being removed (no completion). A tween whose target object is destroyed ends silently.
/// Yield it from a routine to wait for its end.
/// </summary>
public abstract class Tween
{
    internal float elapsed;
    internal Action? onComplete;
    internal bool snapping;

    protected Tween(SceneObject? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
    }

    public SceneObject? Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    public float Elapsed => elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetSnapping(bool snap) { snapping = snap; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Applies the tween at eased progress p (0..1, may overshoot for some eases).</summary>
    protected abstract void Apply(float p, float t);

    internal bool TargetGone => Target != null && Target.IsDestroyed;

    internal void Advance(float dt)
    {
        elapsed += dt;
        float t = Duration <= 0f ? 1f : MathF.Min(elapsed / Duration, 1f);
        Apply(Easing.Apply(Ease, t), t);
        if (t >= 1f) End();
    }

    internal void Complete()
    {
        if (!IsActive) return;
        elapsed = Duration;
        Apply(1f, 1f);
        End();
    }

    void End()
    {
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }

    internal void Kill() => IsActive = false;

    protected Vector3 Snap(Vector3 v) => snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}

public enum Axis { X, Y, Z }

sealed class MoveTween(Transform t, Vector3 to, float d, bool local) : Tween(t.Object, d)
{
    readonly Vector3 from = local ? t.LocalPosition : t.Position;
    protected override void Apply(float p, float _)
    {
        var v = Snap(Vector3.Lerp(from, to, p));
        if (local) t.LocalPosition = v; else t.Position = v;
    }
}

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

sealed class LocalRotateTween(Transform t, Quaternion to, float d) : Tween(t.Object, d)
{
    readonly Quaternion from = t.LocalRotation;
    // Slerp takes the shorter way round (350° to 0° turns through 10°).
    protected override void Apply(float p, float _) => t.LocalRotation = Quaternion.Slerp(from, to, p);
}

sealed class ScaleTween(Transform t, Vector3 to, float d) : Tween(t.Object, d)
{
    readonly Vector3 from = t.LocalScale;
    protected override void Apply(float p, float _) => t.LocalScale = Vector3.Lerp(from, to, p);
}

sealed class FadeTween(CanvasGroup g, float to, float d) : Tween(g.Object, d)
{
    readonly float from = g.Alpha;
    protected override void Apply(float p, float _) => g.Alpha = from + (to - from) * p;
}

sealed class FloatTween(SceneObject? target, float from, float to, float d, Action<float> setter) : Tween(target, d)
{
    protected override void Apply(float p, float _) => setter(from + (to - from) * p);
}

/// <summary>
/// Shakes the local position around where it started: a path of random offsets, one per vibrato step, each turned
/// from the last by at most <c>randomness</c> degrees, shrinking to nothing when fading out; it ends where it started.
/// The path is drawn as the shake goes (time only runs forward), so a long shake costs no more memory than a short one.
/// </summary>
sealed class ShakeTween : Tween
{
    readonly Transform t;
    readonly Vector3 origin, strength;
    readonly float randomness;
    readonly bool fadeOut;
    readonly int n;          // segments; offsets 0 and n are the start itself
    readonly Rng rng;
    float angle;
    int segment;             // the segment the shake is on: from offset a (index segment) to offset b
    Vector3 a, b;

    public ShakeTween(Transform t, float d, Vector3 strength, int vibrato, float randomness, bool snap, bool fadeOut, Rng rng) : base(t.Object, d)
    {
        this.t = t;
        origin = t.LocalPosition;
        this.strength = strength;
        this.randomness = randomness;
        this.fadeOut = fadeOut;
        snapping = snap;
        SetEase(Ease.Linear);
        double steps = Math.Ceiling(Math.Max(1, vibrato) * Math.Max(Duration, 0.01));
        n = (int)Math.Clamp(steps, 2, 1_000_000_000);
        this.rng = new Rng(rng.NextUInt64());
        angle = this.rng.Range(0f, 360f);
        a = Vector3.Zero;
        b = Offset(1);
    }

    Vector3 Offset(int i)
    {
        if (i <= 0 || i >= n) return Vector3.Zero;
        float k = fadeOut ? 1f - (float)i / n : 1f;
        angle += rng.Range(-randomness, randomness) + 180f * (i % 2);
        float rad = angle * MathF.PI / 180f;
        float elev = rng.Range(-randomness, randomness) * MathF.PI / 360f;
        var dir = new Vector3(MathF.Cos(rad) * MathF.Cos(elev), MathF.Sin(elev), MathF.Sin(rad) * MathF.Cos(elev));
        return dir * strength * k;
    }

    protected override void Apply(float p, float lin)
    {
        if (lin >= 1f) { t.LocalPosition = Snap(origin); return; }
        float f = MathF.Max(0f, lin) * n;
        int i = Math.Min((int)f, n - 1);
        while (segment < i) { segment++; a = b; b = Offset(segment + 1); }
        t.LocalPosition = Snap(origin + Vector3.Lerp(a, b, Math.Clamp(f - segment, 0f, 1f)));
    }
}
