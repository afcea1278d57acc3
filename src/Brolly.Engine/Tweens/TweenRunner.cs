using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;

namespace Brolly.Engine.Tweens;

/// <summary>The scene's tweens: started here, advanced once per frame by the game delta.</summary>
public sealed class TweenRunner
{
    readonly Scene scene;
    readonly List<Tween> tweens = new(128);
    int iterating;

    internal TweenRunner(Scene scene) => this.scene = scene;

    public int RunningCount { get { int n = 0; for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) n++; return n; } }

    public T Add<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        tween.listed = true;
        return tween;
    }

    // Kept tweens, for a tween started per event (a bounce, a sinking piece): the caller keeps it in a field and
    // passes the field each time; once the last run has ended and left the list it is set going again, as a new
    // one would start, instead of made anew. A kept tween still running gets a new one beside it.

    /// <summary>As <see cref="Scale(Transform, Vector3, float)"/>, reusing <paramref name="kept"/> when it is free.</summary>
    public Tween Scale(ref Tween? kept, Transform t, Vector3 to, float duration)
    {
        if (kept is ScaleTween { Reusable: true } s) { s.Restart(t, to, duration); return Add(s); }
        return kept = Scale(t, to, duration);
    }

    /// <summary>As <see cref="ShakePosition(Transform, float, float, int, float, bool, bool)"/>, reusing <paramref name="kept"/> when it is free.</summary>
    public Tween ShakePosition(ref Tween? kept, Transform t, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        if (kept is ShakeTween { Reusable: true } k)
        {
            k.Restart(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, scene.Random);
            return Add(k);
        }
        return kept = ShakePosition(t, duration, strength, vibrato, randomness, snapping, fadeOut);
    }

    /// <summary>As <see cref="Move(Transform, Vector3, float)"/>, reusing <paramref name="kept"/> when it is free.</summary>
    public Tween Move(ref Tween? kept, Transform t, Vector3 to, float duration)
    {
        if (kept is MoveTween { Reusable: true } m) { m.Restart(t, to, duration, false); return Add(m); }
        return kept = Move(t, to, duration);
    }

    /// <summary>As <see cref="LocalMove(Transform, Vector3, float)"/>, reusing <paramref name="kept"/> when it is free.</summary>
    public Tween LocalMove(ref Tween? kept, Transform t, Vector3 to, float duration)
    {
        if (kept is MoveTween { Reusable: true } m) { m.Restart(t, to, duration, true); return Add(m); }
        return kept = LocalMove(t, to, duration);
    }

    // Idle tweens for the kept forms, made with their keeper (an object built ahead, a routine body) so that even
    // the first run makes nothing.
    public static Tween IdleScale() => new ScaleTween();
    public static Tween IdleMove() => new MoveTween();
    public static Tween IdleMoveY() => new MoveAxisTween();
    public static Tween IdleShake() => new ShakeTween();

    /// <summary>As <see cref="MoveY(Transform, float, float)"/>, reusing <paramref name="kept"/> when it is free.</summary>
    public Tween MoveY(ref Tween? kept, Transform t, float y, float duration)
    {
        if (kept is MoveAxisTween { Reusable: true } m) { m.Restart(t, Axis.Y, y, duration); return Add(m); }
        return kept = MoveY(t, y, duration);
    }

    public Tween Move(Transform t, Vector3 to, float duration) => Add(new MoveTween(t, to, duration, false));
    public Tween LocalMove(Transform t, Vector3 to, float duration) => Add(new MoveTween(t, to, duration, true));
    public Tween MoveAxis(Transform t, Axis axis, float to, float duration) => Add(new MoveAxisTween(t, axis, to, duration));
    public Tween MoveY(Transform t, float y, float duration) => MoveAxis(t, Axis.Y, y, duration);
    public Tween LocalRotate(Transform t, Vector3 eulerDegrees, float duration) => Add(new LocalRotateTween(t, EulerMath.FromEuler(eulerDegrees), duration));
    public Tween Scale(Transform t, Vector3 to, float duration) => Add(new ScaleTween(t, to, duration));
    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    public Tween Fade(CanvasGroup group, float to, float duration) => Add(new FadeTween(group, to, duration));
    public Tween Float(SceneObject? target, float from, float to, float duration, Action<float> setter) => Add(new FloatTween(target, from, to, duration, setter));

    public Tween ShakePosition(Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Add(new ShakeTween(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, scene.Random));

    public Tween ShakePosition(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => Add(new ShakeTween(t, duration, strength, vibrato, randomness, snapping, fadeOut, scene.Random));

    /// <summary>Every running tween jumps to its end state and is removed. Tweens started by completion callbacks
    /// during this call are left running.</summary>
    public void CompleteAll()
    {
        int n = tweens.Count;
        iterating++;
        try
        {
            for (int i = 0; i < n && i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive) continue;
                if (t.TargetGone) { t.Kill(); continue; }
                Guarded(t, complete: true, 0f);
            }
        }
        finally { iterating--; }
        Compact();
    }

    /// <summary>Every running tween is removed where it stands, without completing.</summary>
    public void RemoveAll()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].Kill();
        Compact();
    }

    /// <summary>Removes the tweens acting on one object.</summary>
    public void RemoveFor(SceneObject target)
    {
        for (int i = 0; i < tweens.Count; i++) if (tweens[i].Target == target) tweens[i].Kill();
        Compact();
    }

    public void Remove(Tween t) { t.Kill(); }

    internal void Advance(float dt)
    {
        int n = tweens.Count;
        iterating++;
        try
        {
            // The count is re-read: a callback may remove every tween while this loop runs.
            for (int i = 0; i < n && i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive) continue;
                if (t.TargetGone) { t.Kill(); continue; }
                Guarded(t, complete: false, dt);
            }
        }
        finally { iterating--; }
        Compact();
    }

    void Guarded(Tween t, bool complete, float dt)
    {
        if (!scene.CatchBehaviourErrors) { Run(t, complete, dt); return; }
        try { Run(t, complete, dt); }
        catch (Exception ex)
        {
            // A failing setter or completion callback ends that tween; the others go on.
            t.Kill();
            scene.Log.Error($"tween {t.GetType().Name} on '{t.Target?.Name}' failed: {ex}");
        }
    }

    static void Run(Tween t, bool complete, float dt)
    {
        if (complete) t.Complete(); else t.Advance(dt);
    }

    // Removal only shrinks the list when no loop above is walking it; the loops skip killed tweens meanwhile.
    void Compact()
    {
        if (iterating > 0) return;
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].IsActive) tweens[w++] = tweens[i];
            else tweens[i].listed = false;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }
}
