using System.Globalization;
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;

namespace Brolly.Game.Campaign;

/// <summary>
/// The level select, opened from the main menu: the campaign's levels in pages of <see cref="TilesPerPage"/>, each
/// button showing its number, a padlock when it is not reached yet, its best stars, and the level in play
/// highlighted. Pressing a reached level builds it for the play button; a locked one only says what unlocks it. Pages
/// from elsewhere (<see cref="AddPage"/>) follow the campaign's.
/// </summary>
public sealed class LevelSelectScreen : Behaviour
{
    public const int Columns = 5, Rows = 3, TilesPerPage = Columns * Rows;

    internal SceneObject? panel;
    internal Text? title;
    internal Text? pageText;
    internal Text? message;
    internal Button? previous, next;
    internal readonly List<TileWidgets> tileWidgets = new();
    /// <summary>The level in play, the run that keeps the choice shut, the screen under it and the stars kept, handed
    /// over by the main scene.</summary>
    internal LevelManager? levels;
    internal GameManager? game;
    internal CanvasManager? hud;
    internal CampaignTracker? campaign;

    readonly List<LevelPage> extraPages = new();
    LevelTile[] shown = Array.Empty<LevelTile>();
    float clock;

    internal sealed record TileWidgets(SceneObject Root, Image Face, Button Button, Text Caption, Image Lock, Image[] Stars);

    public bool IsOpen => panel.Exists() && panel!.ActiveSelf;
    public int Page { get; private set; }
    public int PageCount => CampaignPages + extraPages.Count;
    /// <summary>The tiles of the page on screen.</summary>
    public IReadOnlyList<LevelTile> ShownTiles => shown;
    public string Message => message?.Value ?? "";
    public string PageTitle => pageText?.Value ?? "";

    public event Action? Opened;
    public event Action? Closed;

    /// <summary>Opens on the page that holds the level in play. Nothing happens during a run.</summary>
    public void Open()
    {
        Open(levels == null ? 0 : Math.Min(levels.level, LastCampaignIndex) / TilesPerPage);
    }

    public void Open(int page)
    {
        if (game is { isGameRunning: true } || panel == null) return;
        hud?.mainMenuRect?.SetActive(false);
        panel.SetActive(true);
        ShowPage(page);
        Opened?.Invoke();
    }

    /// <summary>Back to the main menu.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        hud?.mainMenuRect?.SetActive(true);
        Closed?.Invoke();
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        if (message != null) message.Value = "";
        Refresh();
    }

    public void NextPage() => ShowPage(Page + 1);
    public void PreviousPage() => ShowPage(Page - 1);

    /// <summary>Adds a page after the campaign's (and after pages added before it).</summary>
    public void AddPage(LevelPage page)
    {
        if (!extraPages.Contains(page)) extraPages.Add(page);
        if (IsOpen) Refresh();
    }

    public bool RemovePage(LevelPage page)
    {
        bool removed = extraPages.Remove(page);
        if (removed && IsOpen) ShowPage(Page);
        return removed;
    }

    /// <summary>What pressing the tile in slot <paramref name="slot"/> of the page does.</summary>
    public void Press(int slot)
    {
        if (slot < 0 || slot >= shown.Length) return;
        var tile = shown[slot];
        if (tile.Locked)
        {
            if (message != null) message.Value = LockedNote(tile);
            return;
        }
        if (tile.Start == null) return;
        Close();
        tile.Start();
    }

    string LockedNote(LevelTile tile)
    {
        string upTo = levels == null ? "the levels before it" : "level " + ((long)levels.reached + 1).ToString(CultureInfo.InvariantCulture);
        return $"Level {tile.Caption} is locked: win {upTo} first";
    }

    /// <summary>Rebuilds the page on screen from the saved progress.</summary>
    public void Refresh()
    {
        Page = Math.Clamp(Page, 0, Math.Max(0, PageCount - 1));
        string heading;
        if (Page < CampaignPages) (shown, heading) = CampaignPage(Page);
        else
        {
            var extra = extraPages[Page - CampaignPages];
            var tiles = extra.Tiles();
            shown = new LevelTile[Math.Min(tiles.Count, TilesPerPage)];
            for (int i = 0; i < shown.Length; i++) shown[i] = tiles[i];
            heading = extra.Title;
        }
        if (pageText != null) pageText.Value = heading + "  (" + (Page + 1).ToString(CultureInfo.InvariantCulture) + "/" + PageCount.ToString(CultureInfo.InvariantCulture) + ")";
        if (previous != null) previous.Interactable = Page > 0;
        if (next != null) next.Interactable = Page < PageCount - 1;
        if (previous != null) previous.Object.SetActive(Page > 0);
        if (next != null) next.Object.SetActive(Page < PageCount - 1);
        for (int i = 0; i < tileWidgets.Count; i++) Paint(tileWidgets[i], i < shown.Length ? shown[i] : null);
    }

    /// <summary>The campaign's indexes shown: every round reached, to its end.</summary>
    int LastCampaignIndex
    {
        get
        {
            int files = levels?.levelPrefabList.Count ?? 0;
            if (levels == null || files == 0) return 0;
            int round = Rounds.Of(levels.reached, files);
            return (int)Math.Min(int.MaxValue - 1L, (long)round * files);
        }
    }

    int CampaignPages => LastCampaignIndex / TilesPerPage + 1;

    (LevelTile[], string) CampaignPage(int page)
    {
        var progress = campaign?.Progress;
        int first = page * TilesPerPage, last = Math.Min(LastCampaignIndex, first + TilesPerPage - 1);
        var tiles = new LevelTile[Math.Max(0, last - first + 1)];
        int reached = levels?.reached ?? 0, current = levels?.level ?? 0;
        for (int i = 0; i < tiles.Length; i++)
        {
            int index = first + i;
            bool locked = index > reached;
            tiles[i] = new LevelTile(((long)index + 1).ToString(CultureInfo.InvariantCulture), locked,
                locked ? 0 : progress?.StarsOf(index) ?? 0, index == current, locked ? null : () => levels?.ChooseLevel(index));
        }
        int files = levels?.levelPrefabList.Count ?? 0;
        int round = Rounds.Of(Math.Max(1, first), files);
        string range = "Levels " + (first + 1).ToString(CultureInfo.InvariantCulture) + " to " + (last + 1).ToString(CultureInfo.InvariantCulture);
        return (tiles, round <= 1 ? range : $"Round {round.ToString(CultureInfo.InvariantCulture)} \u2022 {range}");
    }

    static readonly Rgba LockedFace = new(44, 54, 92), OpenFace = new(236, 242, 255), CurrentFace = new(255, 210, 64);
    static readonly Rgba DarkInk = new(30, 40, 80), DimInk = new(130, 142, 186);
    static readonly Rgba Gold = new(255, 196, 30), Unearned = new(178, 188, 214);

    static void Paint(TileWidgets w, LevelTile? maybe)
    {
        w.Root.SetActive(maybe != null);
        if (maybe is not { } t) return;
        w.Caption.Value = t.Caption;
        w.Face.Color = t.Locked ? LockedFace : t.Current ? CurrentFace : OpenFace;
        w.Face.Accent = w.Face.Color.Scale(0.7f);
        w.Caption.Color = t.Locked ? DimInk : DarkInk;
        w.Lock.Object.SetActive(t.Locked);
        for (int s = 0; s < w.Stars.Length; s++)
        {
            w.Stars[s].Object.SetActive(!t.Locked);
            w.Stars[s].Color = s < t.Stars ? Gold : Unearned;
        }
        w.Root.Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // The level in play breathes a little, so the eye finds it.
        clock += Time.UnscaledDeltaTime;
        float pulse = 1f + 0.05f * MathF.Sin(clock * 4f);
        for (int i = 0; i < tileWidgets.Count && i < shown.Length; i++)
            if (shown[i].Current) tileWidgets[i].Root.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }
}
