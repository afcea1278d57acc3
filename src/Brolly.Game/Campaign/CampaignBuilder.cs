/*
 * Wires the campaign into a scene: Build adds the components to the features object, makes the UI
 * objects they drive, and hands over references by setting their fields. The HUD's parts are
 * looked up once, during the call, so they must exist by then; a missing part only drops the
 * pieces that hang on it. FinishStarsOn and BuildScreen make the win screen's row and the level
 * select, and leave both switched off. After that CampaignTracker shows the stars when a run is
 * won, and LevelSelectScreen fills its tiles when it opens.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;

namespace Brolly.Game.Campaign;

/// <summary>Builds the campaign: its record keeper, the stars of the win screen, the level select and the main menu's
/// button to it.</summary>
public static class CampaignBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so an offset from Top takes a
    /// negative y to land inside the parent and one from Bottom a positive y.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    internal static readonly Rgba LevelsBlue = new(70, 130, 235);

    /// <summary>The campaign's record keeper, and its level select screen when there is a HUD to put it on.</summary>
    public static (CampaignTracker Campaign, LevelSelectScreen? Select) Build(Scene scene, SceneObject features, LevelLibrary library,
        GameManager? game, LevelManager? levels, CanvasManager? hud, SceneObject? hudRoot, SceneObject? mainMenu)
    {
        var campaign = features.AddComponent<CampaignTracker>();
        campaign.library = library;
        campaign.game = game;
        campaign.levels = levels;
        // Without a finish card finishStars stays null; the tracker still rates and saves each win
        // and only the display is left out.
        if (hud?.finishCard != null)
        {
            campaign.finishStars = FinishStarsOn(scene, features, hud.finishCard);
            campaign.finishBadge = hud.finishBadge;
        }
        if (hud?.inGameRect != null)
        {
            // Under the top row, over the far end of the arena, on a panel of its own so it reads over any arena; lower
            // down (or smaller) where an enemy or an obstacle's enemy stands there.
            var banner = HudKit.Node(scene, "Intro", hud.inGameRect, Top, new Vector2(0, -150), new Vector2(980, 130));
            HudKit.Img(banner, HudBuilder.Panel, SpriteId.RoundedPanel, raycast: false);
            // The tracker shows and hides the intro through this text's parent, so the text must
            // stay a direct child of the banner.
            var intro = HudKit.HudLabel(scene, "Intro Text", banner, Centre, Vector2.Zero, new Vector2(940, 120), "", 44f);
            intro.Color = new Rgba(255, 236, 150);
            var spot = ClearSpot.On(banner, hud, 1f, 0.85f, 0.7f);
            spot.screens.Add(hud.inGameRect);
            // The top bar is taken to be two parents above the level text; with fewer parents it
            // is left out, so a change in that nesting matters here.
            if (hud.levelText?.Object.Parent?.Parent is { } topBar) spot.screens.Add(topBar);
            banner.SetActive(false);
            campaign.introText = intro;
        }
        // With no HUD root the tracker still records wins, but there is neither a goal card nor a
        // level select.
        if (!hudRoot.Exists()) return (campaign, null);
        var goal = features.AddComponent<GoalCard>();
        (goal.campaign, goal.game, goal.levels, goal.hud) = (campaign, game, levels, hud);

        var select = features.AddComponent<LevelSelectScreen>();
        select.levels = levels;
        select.game = game;
        select.hud = hud;
        select.campaign = campaign;
        BuildScreen(scene, hudRoot!, select);
        // Set only now because the select is made after the goal card, which hides itself while
        // the select is open.
        goal.select = select;
        if (mainMenu.Exists())
            // Under the coin counter, clear of the title in a tall window and a wide one.
            HudKit.BigButton(scene, "Levels Button", mainMenu!, new Vector2(1f, 1f), new Vector2(250, 110), LevelsBlue, "Levels", select.Open, new Vector2(-155, -250), captionSize: 48f);
        return (campaign, select);
    }

    /// <summary>
    /// The row must be a direct child of the card: FinishStars takes the row's parent as the card
    /// it grows for the note and keeps the burst within.
    /// </summary>
    static FinishStars FinishStarsOn(Scene scene, SceneObject features, SceneObject card)
    {
        var stars = features.AddComponent<FinishStars>();
        // Along the card's top edge, where the badge stands after a loss; the card's message comes under it.
        var row = HudKit.Node(scene, "Finish Stars", card, Top, new Vector2(0, -15), new Vector2(760, 250));
        stars.row = row;
        // Shares its parent and anchor with the stars, so Show can copy a star's anchored position
        // straight onto it.
        var burst = HudKit.Node(scene, "Star Burst", row, Centre, new Vector2(0, 10), new Vector2(400, 400));
        stars.burst = HudKit.Img(burst, FinishStars.Light, Sprites.Burst, raycast: false);
        for (int i = 0; i < Stars.Most; i++)
        {
            // The middle star stands a little higher and larger, as on a podium.
            bool middle = i == 1;
            float size = middle ? 230 : 190;
            // Centres fall at x -225, 0 and 225, so the outer stars reach 320 from the middle,
            // inside the row's half width of 380.
            var node = HudKit.Node(scene, $"Star {i + 1}", row, Centre, new Vector2((i - 1) * 225, middle ? 18 : -12), new Vector2(size, size));
            stars.stars[i] = HudKit.Img(node, Rgba.Yellow, Sprites.Star, raycast: false);
        }
        // Under the card's message (the row's centre is 140 below the card's top edge), and the note under that.
        var detail = HudKit.HudLabel(scene, "Finish Detail", row, Centre, new Vector2(0, -280), new Vector2(840, 56), "", 44f);
        detail.Color = new Rgba(220, 232, 255);
        stars.detail = detail;
        var note = HudKit.HudLabel(scene, "Round Note", row, Centre, new Vector2(0, -338), new Vector2(860, 50), "", 38f);
        note.Color = new Rgba(255, 214, 90);
        stars.note = note;
        row.SetActive(false);
        return stars;
    }

    static void BuildScreen(Scene scene, SceneObject hudRoot, LevelSelectScreen select)
    {
        var panel = HudKit.Stretch(scene, "Level Select", hudRoot);
        // Covers the whole HUD root and takes raycasts, so a press between the tiles does not fall
        // through to the menu.
        HudKit.Img(panel, new Rgba(8, 12, 30, 215), SpriteId.Rect, raycast: true);
        select.panel = panel;
        var card = HudKit.Node(scene, "Level Select Card", panel, Centre, Vector2.Zero, new Vector2(1000, 1000));
        HudKit.Img(card, HudBuilder.Card, SpriteId.RoundedPanel, raycast: false);
        var title = HudKit.HudLabel(scene, "Title", card, Top, new Vector2(0, -28), new Vector2(900, 110), "LEVELS", 90f);
        title.Color = new Rgba(255, 250, 240);
        select.title = title;
        select.pageText = HudKit.HudLabel(scene, "Page", card, Top, new Vector2(0, -142), new Vector2(900, 60), "", 44f);
        select.pageText.Color = new Rgba(200, 214, 250);

        const float tile = 170, gap = 22;
        for (int slot = 0; slot < LevelSelectScreen.TilesPerPage; slot++)
        {
            int col = slot % LevelSelectScreen.Columns, rowIndex = slot / LevelSelectScreen.Columns;
            // The pitch is 192: columns sit at x -384 to 384 and rows at y 215, 23 and -169. The 2
            // is the middle of five columns and must follow Columns. The last row ends at -254,
            // just above the message, whose top is at -275.
            var at = new Vector2((col - 2) * (tile + gap), 215 - rowIndex * (tile + gap));
            // A for loop's variable is shared by its lambdas; without this copy every tile would
            // press slot 15, which Press ignores as out of range.
            int captured = slot;
            var root = HudKit.Node(scene, $"Level Tile {slot + 1}", card, Centre, at, new Vector2(tile, tile));
            var face = HudKit.Img(root, Rgba.White, SpriteId.RoundedPanel, raycast: true);
            var button = root.AddComponent<Button>();
            button.Clicked += () => select.Press(captured);
            var caption = HudKit.HudLabel(scene, "Number", root, Top, new Vector2(0, -14), new Vector2(tile, 96), "", 66f);
            caption.Outline = false;
            // The lock and the stars overlap at the tile's foot; Paint shows the lock on a locked
            // tile and the stars on an open one.
            var lockImage = HudKit.Img(HudKit.Node(scene, "Lock", root, Bottom, new Vector2(0, 12), new Vector2(56, 56)), new Rgba(150, 162, 204), Sprites.Lock, raycast: false);
            lockImage.Accent = new Rgba(44, 54, 92);
            var stars = new Image[Stars.Most];
            for (int s = 0; s < stars.Length; s++)
            {
                var node = HudKit.Node(scene, $"Star {s + 1}", root, Bottom, new Vector2((s - 1) * 46, s == 1 ? 16 : 10), new Vector2(46, 46));
                stars[s] = HudKit.Img(node, Rgba.Yellow, Sprites.Star, raycast: false);
            }
            // List order must match slot order: Refresh paints entry i from shown tile i, and
            // Press looks up the same index.
            select.tileWidgets.Add(new LevelSelectScreen.TileWidgets(root, face, button, caption, lockImage, stars));
        }

        select.message = HudKit.HudLabel(scene, "Message", card, Centre, new Vector2(0, -305), new Vector2(940, 60), "", 38f);
        select.message.Color = new Rgba(255, 200, 120);
        var previous = HudKit.Button(scene, "Previous Page", card.Transform, Bottom, new Vector2(-340, 95), new Vector2(170, 120), "<", select.PreviousPage, 80f);
        var next = HudKit.Button(scene, "Next Page", card.Transform, Bottom, new Vector2(340, 95), new Vector2(170, 120), ">", select.NextPage, 80f);
        HudKit.Button(scene, "Back", card.Transform, Bottom, new Vector2(0, 95), new Vector2(360, 120), "BACK", select.Close, 60f);
        foreach (var o in new[] { previous.Object, next.Object }) o.Layer = Layers.UI;
        select.previous = previous;
        select.next = next;
        // IsOpen reads this panel's active flag, so the screen counts as closed until Open
        // switches it on.
        panel.SetActive(false);
    }
}
