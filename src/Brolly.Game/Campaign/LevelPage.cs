namespace Brolly.Game.Campaign;

/// <summary>A page of the level select added from outside the campaign (made levels, a challenge list): a title and
/// the tiles it shows, asked for again each time the page is shown. At most
/// <see cref="LevelSelectScreen.TilesPerPage"/> tiles are shown; the rest are left off.</summary>
public sealed class LevelPage
{
    readonly Func<IReadOnlyList<LevelTile>> tiles;

    public LevelPage(string title, Func<IReadOnlyList<LevelTile>> tiles)
    {
        Title = title;
        this.tiles = tiles;
    }

    public string Title { get; }
    public IReadOnlyList<LevelTile> Tiles() => tiles();
}
