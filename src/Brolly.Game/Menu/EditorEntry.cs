using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Campaign;
using Brolly.Game.Hud;

namespace Brolly.Game.Menu;

/// <summary>The ways into the level editor from the game: the main menu's "Editor" button (under the settings
/// button) and, in the level select, a page of the player's own levels (one tile each, numbered in file-name order,
/// and a "+" for a new one). Each tells the host which file to open (null: a new level); the host (the window) opens
/// the editor and comes back to the game when the player leaves it.</summary>
public sealed class EditorEntry : Behaviour
{
    /// <summary>Raised when the player asks for the editor, with the level file to open or null for a new level.</summary>
    public event Action<string?>? Opened;

    /// <summary>The level select's page of the player's own levels, once <see cref="ListOwnLevels"/> added it.</summary>
    public LevelPage? OwnLevels { get; private set; }

    public void Open(string? file) => Opened?.Invoke(file);

    /// <summary>The main menu's Editor button; none without a menu.</summary>
    internal static EditorEntry? Build(Scene scene, SceneObject features, SceneObject? mainMenu)
    {
        if (!mainMenu.Exists()) return null;
        var entry = features.AddComponent<EditorEntry>();
        HudKit.BigButton(scene, "Menu Editor Button", mainMenu!, new Vector2(0f, 1f), new Vector2(250, 110), HudBuilder.Panel, "Editor",
            () => entry.Open(null), new Vector2(155, -250), captionSize: 48f);
        return entry;
    }

    /// <summary>Adds the page of the player's own levels (the level files of <paramref name="folder"/>) to the level
    /// select; the files are read again each time the page is shown.</summary>
    public void ListOwnLevels(LevelSelectScreen select, string folder)
    {
        OwnLevels = new LevelPage("Your levels (open in the editor)", () =>
        {
            var tiles = new List<LevelTile>();
            // Whatever bears a level file's name, a folder too: opening it says what it is, as the game's levels do.
            var files = Directory.Exists(folder)
                ? Directory.GetFileSystemEntries(folder, "level*.json").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList()
                : new List<string>();
            for (int i = 0; i < files.Count && i < LevelSelectScreen.TilesPerPage - 1; i++)
            {
                string file = files[i];
                tiles.Add(new LevelTile((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), false, 0, false, () => Open(file)));
            }
            tiles.Add(new LevelTile("+", false, 0, false, () => Open(null)));
            return tiles;
        });
        select.AddPage(OwnLevels);
    }
}
