using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Extra screens and controls beyond the single-player flow: versus screens, tutorial panels,
/// face and hair buttons, arena switch and camera stations, the aim-line preview, the runner bonus scene.
/// Called by the main scene after the flow and HUD builders; every part copes with a missing HUD or menu.</summary>
public static class ExtrasBuilder
{
    public static void Build(GameRefs refs)
    {
        var scene = refs.Scene;
        using (scene.Building())
        {
            var extras = scene.CreateObject("Extras");
            extras.AddComponent<Exit>();
            var menu = ExtrasMenu.Build(refs);
            ExtrasTutorial.Build(refs, extras);
            ExtrasLooks.Build(refs, extras, menu);
            ExtrasArena.Build(refs, extras);
            ExtrasAimLine.Build(refs, extras, menu);
            ExtrasVersus.Build(refs, menu);
            ExtrasRunner.Build(refs, menu);
        }
    }
}

/// <summary>A row of extra buttons along the bottom of the main menu.</summary>
sealed class ExtrasMenu
{
    readonly Scene scene;
    readonly Transform? row;
    int count;

    ExtrasMenu(Scene scene, Transform? row) { this.scene = scene; this.row = row; }

    public static ExtrasMenu Build(GameRefs refs)
    {
        var menu = refs.MainMenu;
        if (!menu.Exists()) return new ExtrasMenu(refs.Scene, null);
        var row = ExtrasUi.Box(refs.Scene, "ExtrasRow", menu.Transform, new(0.5f, 0f), new(0, 75), new(1040, 100));
        return new ExtrasMenu(refs.Scene, row.Transform);
    }

    public bool HasRoom => row != null;

    /// <summary>Adds a button to the row; five fit across the screen.</summary>
    public Button? Add(string name, string caption, Action onClick)
    {
        if (row == null) return null;
        const float width = 196f, gap = 12f;
        var b = ExtrasUi.Button(scene, name, row, new(0f, 0.5f), new(width / 2 + count * (width + gap), 0), new(width, 96), caption, onClick, 40f);
        count++;
        return b;
    }
}
