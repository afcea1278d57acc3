using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.UI;

namespace Brolly.Game.Hud;

/// <summary>A line low on the screen while progress cannot be saved: what is wrong, where, and what would fix it. It
/// goes away by itself once the folder can be written again. On the main menu it sits above the play button, on
/// every other screen along the bottom edge, below the finish card's buttons.</summary>
public sealed class SaveWarning : Behaviour
{
    /// <summary>Heights of the line's bottom edge above the screen's, on the 1080 × 1920 canvas.</summary>
    public const float OverMenu = 356f, OverGame = 14f;

    internal SceneObject? panel;
    internal Text? text;
    internal SceneObject? mainMenu;
    SaveFailure? shown;
    bool overMenu;

    /// <summary>The line as shown, or null while it is hidden.</summary>
    public string? Shown => shown == null ? null : text?.Value;

    protected override void Start() => Show(Settings.Failure);

    protected override void Update()
    {
        var now = Settings.Failure;
        if (!ReferenceEquals(now, shown)) Show(now);
        bool menu = mainMenu != null && mainMenu.ActiveInHierarchy;
        if (menu != overMenu && panel?.GetComponent<RectTransform>() is { } rect)
        {
            overMenu = menu;
            rect.AnchoredPosition = new System.Numerics.Vector2(0, menu ? OverMenu : OverGame);
        }
    }

    void Show(SaveFailure? failure)
    {
        shown = failure;
        if (failure != null && text != null)
            text.Value = $"PROGRESS IS NOT BEING SAVED: {failure.Reason}\n{Capital(failure.Advice)}\n{Short(failure.Folder)} - saving resumes by itself";
        panel?.SetActive(failure != null);
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // A long path keeps its end, where the folder's own name is.
    static string Short(string path) => path.Length <= 48 ? path : "..." + path[^45..];
}
