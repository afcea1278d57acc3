using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;

namespace Brolly.Game.Hud;

/// <summary>The row of feature buttons along the bottom of the main menu (versus, runner, looks, arc).</summary>
sealed class MenuRow
{
    readonly Scene scene;
    readonly Transform? row;
    int count;

    MenuRow(Scene scene, Transform? row) { this.scene = scene; this.row = row; }

    /// <summary>The row along the bottom of <paramref name="mainMenu"/>; without a menu, a row that takes nothing.</summary>
    public static MenuRow Build(Scene scene, SceneObject? mainMenu)
    {
        if (!mainMenu.Exists()) return new MenuRow(scene, null);
        var row = HudKit.Box(scene, "Menu Row", mainMenu!.Transform, new(0.5f, 0f), new(0, 75), new(1040, 100));
        return new MenuRow(scene, row.Transform);
    }

    public bool HasRoom => row != null;

    /// <summary>Adds a button to the row; five fit across the screen.</summary>
    public Button? Add(string name, string caption, Action onClick)
    {
        if (row == null) return null;
        const float width = 192f, gap = 17f;
        var b = HudKit.Button(scene, name, row, new(0f, 0.5f), new(width / 2 + count * (width + gap), 0), new(width, 96), caption, onClick, 40f);
        // Dark like the menu's other small buttons: white ones ran together over a light wall into one strip.
        if (b.GetComponent<Image>() is { } fill) fill.Color = HudBuilder.Panel;
        if (b.GetComponentInChildren<Text>() is { } text) text.Color = Rgba.White;
        count++;
        return b;
    }
}
