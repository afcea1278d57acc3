using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

/// <summary>Fades a whole panel and its children; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of this object's groups and its ancestors'.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g.alpha;
        }
        return a;
    }

    /// <summary>False when a group on the object or an ancestor blocks interaction or hides it completely.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && (!g.Interactable || !g.BlocksRaycasts || g.alpha <= 0.01f)) return false;
        }
        return true;
    }
}
