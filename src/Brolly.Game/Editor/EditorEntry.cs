using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The main menu's "Editor" button, under the settings button: it tells the host that the player wants the
/// level editor; the host (the window) opens it and comes back to the menu when the player leaves it.</summary>
public sealed class EditorEntry : Behaviour
{
    /// <summary>Raised when the player presses the button.</summary>
    public event Action? Opened;

    internal static void Build(GameRefs refs, SceneObject features)
    {
        if (!refs.MainMenu.Exists()) return;
        var entry = features.AddComponent<EditorEntry>();
        HudKit.BigButton(refs.Scene, "Menu Editor Button", refs.MainMenu, new Vector2(0f, 1f), new Vector2(250, 110), HudBuilder.Panel, "Editor",
            () => entry.Opened?.Invoke(), new Vector2(155, -250), captionSize: 48f);
    }
}
