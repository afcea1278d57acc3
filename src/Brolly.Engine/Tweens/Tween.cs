using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Timing;

namespace Brolly.Engine.Tweens;

/// <summary>
/// One running tween. It advances with game time, ends by completing (end state applied, then OnComplete) or by
/// being removed (no completion). A tween whose target object is destroyed ends silently.
/// Yield it from a routine to wait for its end.
/// </summary>
public abstract class Tween
{
    // Summed in double: a float sum of frame deltas drifts by more than the end test allows.
    internal double elapsed;
    internal Action? onComplete;
    internal bool snapping;

    protected Tween(SceneObject? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
    }

    public SceneObject? Target { get; private set; }
    public float Duration { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    public float Elapsed => (float)elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetSnapping(bool snap) { snapping = snap; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Applies the tween at eased progress p (0..1, may overshoot for some eases).</summary>
    protected abstract void Apply(float p, float t);

    // On the runner's list (a kept tween is set going again only once it has left it).
    internal bool listed;

    /// <summary>Ended and off the runner's list: a kept tween can be set going again.</summary>
    internal bool Reusable => !IsActive && !listed;

    /// <summary>Back to how a new tween starts, on a new target and length.</summary>
    protected void Rewind(SceneObject? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        Ease = Ease.OutQuad;
        IsActive = true;
        IsComplete = false;
        elapsed = 0;
        onComplete = null;
        snapping = false;
    }

    internal bool TargetGone => Target != null && Target.IsDestroyed;

    internal void Advance(float dt)
    {
        elapsed += dt;
        float t = Clock.HasRun(elapsed, Duration, dt) ? 1f : (float)(elapsed / Duration);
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
