using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;

namespace Brolly.Engine.Tweens;

/// <summary>
/// Shakes the local position around where it started: a path of random offsets, one per vibrato step, each turned
/// from the last by at most <c>randomness</c> degrees, shrinking to nothing when fading out; it ends where it started.
/// The path is drawn as the shake goes (time only runs forward), so a long shake costs no more memory than a short one.
/// </summary>
sealed class ShakeTween : Tween
{
    Transform t;
    Vector3 origin, strength;
    float randomness;
    bool fadeOut;
    int n;                   // segments; offsets 0 and n are the start itself
    readonly Rng rng = new(0);
    float angle;
    int segment;             // the segment the shake is on: from offset a (index segment) to offset b
    Vector3 a, b;

    /// <summary>An idle one, to be kept and set going later (it draws nothing from the scene's numbers until then).</summary>
    public ShakeTween() : base(null, 0f) { t = null!; IsActive = false; }

    public ShakeTween(Transform t, float d, Vector3 strength, int vibrato, float randomness, bool snap, bool fadeOut, Rng rng) : base(t.Object, d)
    {
        this.t = t;
        Set(t, strength, vibrato, randomness, snap, fadeOut, rng);
    }

    /// <summary>Set going again as a new one would start.</summary>
    public void Restart(Transform target, float d, Vector3 amount, int vibrato, float spread, bool snap, bool fade, Rng source)
    {
        Rewind(target.Object, d);
        t = target;
        Set(target, amount, vibrato, spread, snap, fade, source);
    }

    void Set(Transform target, Vector3 amount, int vibrato, float spread, bool snap, bool fade, Rng source)
    {
        origin = target.LocalPosition;
        strength = amount;
        randomness = spread;
        fadeOut = fade;
        snapping = snap;
        SetEase(Ease.Linear);
        double steps = Math.Ceiling(Math.Max(1, vibrato) * Math.Max(Duration, 0.01));
        n = (int)Math.Clamp(steps, 2, 1_000_000_000);
        rng.Seed = source.NextUInt64();
        angle = rng.Range(0f, 360f);
        segment = 0;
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
