using Brolly.Engine;

namespace Brolly.Game;

/// <summary>A line across the bottom of the screen while progress cannot be saved: what is wrong, where, and what
/// would fix it. It goes away by itself once the folder can be written again.</summary>
public sealed class SaveWarning : Behaviour
{
    internal SceneObject? panel;
    internal Text? text;
    SaveFailure? shown;

    /// <summary>The line as shown, or null while it is hidden.</summary>
    public string? Shown => shown == null ? null : text?.Value;

    protected override void Start() => Show(Settings.Failure);

    protected override void Update()
    {
        var now = Settings.Failure;
        if (!ReferenceEquals(now, shown)) Show(now);
    }

    void Show(SaveFailure? failure)
    {
        shown = failure;
        if (failure != null && text != null)
            text.Value = $"PROGRESS IS NOT BEING SAVED: {failure.Reason}.\n{Capital(failure.Advice)}: {Short(failure.Folder)}. Saving resumes by itself.";
        panel?.SetActive(failure != null);
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // A long path keeps its end, where the folder's own name is.
    static string Short(string path) => path.Length <= 48 ? path : "..." + path[^45..];
}
