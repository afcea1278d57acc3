using Brolly.Engine.Timing;
using Brolly.Engine.Tweens;
using Brolly.Engine.UI;

namespace Brolly.Game.Hud;

/// <summary>
/// A finish panel's fade-in to full view. A dead character removes every tween each frame, which would leave the panel
/// stuck near transparent; once the tween is gone before its end, <see cref="Carry"/> goes on by hand along the same
/// curve, so the panel always comes fully into view on time.
/// </summary>
sealed class PanelFade
{
    Tween? tween;
    CanvasGroup? group;
    float from, seconds;
    double elapsed;
    bool running;

    /// <summary>Fades <paramref name="target"/> from its current opacity to 1 over <paramref name="duration"/> seconds.</summary>
    public void Start(TweenRunner tweens, CanvasGroup target, float duration)
    {
        Stop(tweens);
        group = target;
        from = target.Alpha;
        elapsed = 0f;
        seconds = duration;
        tween = tweens.Fade(target, 1f, duration);
        running = true;
    }

    public void Stop(TweenRunner tweens)
    {
        if (tween != null && tween.IsActive) tweens.Remove(tween);
        tween = null;
        running = false;
    }

    /// <summary>Called once a frame after the tweens have advanced.</summary>
    public void Carry(float deltaTime)
    {
        if (!running || tween == null) return;
        elapsed += deltaTime;
        if (tween.IsComplete) { running = false; return; }
        if (tween.IsActive) return;
        // A panel hidden meanwhile (or gone) is not faded on.
        if (group == null || group.IsDestroyed || !group.Object.ActiveInHierarchy) { running = false; return; }
        // The tween's own end rule, so the panel is fully in view on the frame the tween would have ended.
        float t = Clock.HasRun(elapsed, seconds, deltaTime) ? 1f : (float)(elapsed / seconds);
        group.Alpha = from + (1f - from) * Easing.Apply(Ease.OutQuad, t);
        if (t >= 1f) running = false;
    }
}
