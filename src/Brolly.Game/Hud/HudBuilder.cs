using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Hud;

/// <summary>
/// The single-player screen on a 1080 × 1920 portrait canvas: a top bar (level, coins) that is always there, the
/// in-game panel (enemy counter, paint meter, combo label), the main menu with the play button, the finish screen
/// and the red hit flash. Everything is anchored to an edge or the centre, so it holds together when resized.
/// </summary>
public static class HudBuilder
{
    public static readonly Rgba Panel = new(18, 28, 58, 180);
    internal static readonly Rgba PlayGreen = new(76, 196, 96);
    internal static readonly Rgba RetryOrange = new(255, 140, 50);
    internal static readonly Rgba MeterBack = new(10, 16, 36, 200);
    internal static readonly Rgba Combo = new(255, 222, 60);
    internal static readonly Rgba MenuBlue = new(70, 120, 220);
    /// <summary>The knock-out flash: a short white-gold glow at the edges, read as a hit landed.</summary>
    internal static readonly Rgba HitFlash = new(255, 236, 170, 120);

    static readonly Vector2 Bottom = new(0.5f, 0f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>Builds the screen under a new canvas root carrying the <see cref="CanvasManager"/> and configures it.</summary>
    public static CanvasManager Build(Scene scene, Tuning tuning, out SceneObject root, out SceneObject mainMenu)
    {
        root = scene.CreateObject("HUD");
        root.Layer = Layers.UI;
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        var hud = root.AddComponent<CanvasManager>();
        hud.paintDecreaseValue = tuning.paintDecreaseValue;
        hud.paintIncreaseValue = tuning.paintIncreaseValue;

        // ---- in-game panel
        var inGame = HudKit.Stretch(scene, "In Game", root);
        hud.inGameRect = inGame;
        var enemyPill = HudKit.Node(scene, "Enemy Counter", inGame, TopLeft, new Vector2(30, -59), new Vector2(250, 110));
        HudKit.Img(enemyPill, Panel, SpriteId.RoundedPanel, raycast: false);
        var skull = HudKit.Node(scene, "Enemy Icon", enemyPill, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(84, 84));
        HudKit.Img(skull, Palette.Enemy, Sprites.Skull, raycast: false);
        var enemyText = HudKit.HudLabel(scene, "Enemy Count Text", enemyPill, new Vector2(1f, 0.5f), new Vector2(-22, 0), new Vector2(140, 100), "0/0", 62f);
        enemyText.Align = TextAlign.Right;
        hud.enemyCountText = enemyText;

        // The meter sits at the bottom, behind the hero, where no enemy ever stands; the far end of the arena at the
        // top of the view stays clear under the top row.
        var meter = HudKit.Node(scene, "Paint Meter", inGame, Bottom, new Vector2(0, 80), new Vector2(600, 76));
        HudKit.Img(meter, MeterBack, SpriteId.RoundedPanel, raycast: false);
        var fill = HudKit.Node(scene, "Paint Fill", meter, Centre, Vector2.Zero, new Vector2(576, 54));
        var paint = HudKit.Img(fill, Palette.Paint, SpriteId.RoundedPanel, raycast: false);
        paint.Fill = FillMethod.Horizontal;
        paint.FillAmount = 1f;
        hud.paintImage = paint;
        var brushIcon = HudKit.Node(scene, "Paint Icon", meter, new Vector2(0f, 0.5f), new Vector2(-70, 0), new Vector2(90, 90));
        HudKit.Img(brushIcon, Palette.Umbrella, Sprites.Umbrella, raycast: false);
        var inkLabel = HudKit.HudLabel(scene, "Paint Label", meter, Centre, Vector2.Zero, new Vector2(400, 54), "PAINT", 36f, Centre);
        inkLabel.Color = new Rgba(240, 248, 255);
        inkLabel.OutlineColor = new Rgba(10, 40, 90, 220);

        // Knock-outs pop up just above the meter, over the ground behind the hero.
        var combo = HudKit.HudLabel(scene, "Combo Text", inGame, Bottom, new Vector2(0, 260), new Vector2(600, 200), "2X", 150f, Centre);
        combo.Color = Combo;
        combo.OutlineColor = new Rgba(120, 40, 0, 220);
        combo.Object.SetActive(false);
        hud.comboText = combo;
        inGame.SetActive(false);

        // ---- main menu
        mainMenu = HudKit.Stretch(scene, "Main Menu", root);
        hud.mainMenuRect = mainMenu;
        var logo = HudKit.Node(scene, "Logo", mainMenu, new Vector2(0.5f, 0.8f), new Vector2(0, 140), new Vector2(240, 240));
        HudKit.Img(logo, Palette.Umbrella, Sprites.Umbrella, raycast: false);
        var title = HudKit.HudLabel(scene, "Title", mainMenu, new Vector2(0.5f, 0.8f), new Vector2(0, -40), new Vector2(900, 220), "BROLLY", 190f, Centre);
        title.Color = new Rgba(255, 250, 240);
        title.OutlineColor = new Rgba(150, 30, 90, 230);

        var tutorial = HudKit.Node(scene, "Tutorial", mainMenu, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(860, 230));
        HudKit.Img(tutorial, Panel, SpriteId.RoundedPanel, raycast: false);
        var hand = HudKit.Node(scene, "Hand", tutorial, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(150, 150));
        HudKit.Img(hand, Rgba.White, Sprites.HandPress, raycast: false);
        var how = HudKit.HudLabel(scene, "How To Play", tutorial, new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(620, 200), "Hold your hero,\npaint a path, let go!", 50f);
        how.Align = TextAlign.Center;
        hud.tutorialRect = tutorial;

        // A fixed height above the bottom edge (not a share of the screen), so in a landscape window it stays clear of
        // the row of menu buttons under it.
        var play = HudKit.BigButton(scene, "Tap To Play Button", mainMenu, new Vector2(0.5f, 0f), new Vector2(640, 180), PlayGreen, "TAP TO PLAY", hud.TapToPlayButtonClick, new Vector2(0, 250));
        hud.tapToPlayButton = play;

        // ---- finish screen, faded in over the game
        var finish = HudKit.Stretch(scene, "Finish", root);
        var group = finish.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        HudKit.Img(finish, new Rgba(8, 12, 30, 150), SpriteId.Rect, raycast: true);
        var card = HudKit.Node(scene, "Finish Card", finish, Centre, new Vector2(0, 60), new Vector2(880, 820));
        HudKit.Img(card, new Rgba(24, 36, 76, 235), SpriteId.RoundedPanel, raycast: false);
        hud.finishCard = card;
        var badge = HudKit.Node(scene, "Finish Badge", card, Top, new Vector2(0, -10), new Vector2(230, 230));
        hud.finishBadge = HudKit.Img(badge, Rgba.Yellow, Sprites.Star, raycast: false);
        var info = HudKit.HudLabel(scene, "Finish Info Text", card, Centre, new Vector2(0, 90), new Vector2(860, 160), "Congratulations", 100f);
        info.Color = new Rgba(255, 240, 170);
        hud.finishInfoText = info;
        hud.nextLevelButton = HudKit.BigButton(scene, "Next Level Button", card, new Vector2(0.5f, 0f), new Vector2(620, 160), PlayGreen, "NEXT LEVEL", hud.NextLevel, new Vector2(0, 250));
        hud.retryLevelButton = HudKit.BigButton(scene, "Retry Button", card, new Vector2(0.5f, 0f), new Vector2(620, 160), RetryOrange, "RETRY", hud.RestartGame, new Vector2(0, 250));
        HudKit.BigButton(scene, "Finish Menu Button", card, new Vector2(0.5f, 0f), new Vector2(420, 110), MenuBlue, "MENU", hud.MenuButtonClick, new Vector2(0, 95), captionSize: 56f);
        hud.finishRect = finish;
        finish.SetActive(false);

        // ---- top bar: level label and coin counter, shown on every screen, above the finish screen's dimming
        var topBar = HudKit.Stretch(scene, "Top Bar", root);
        var levelPill = HudKit.Node(scene, "Level Pill", topBar, Top, new Vector2(0, -56), new Vector2(500, 116));
        HudKit.Img(levelPill, Panel, SpriteId.RoundedPanel, raycast: false);
        hud.levelText = HudKit.HudLabel(scene, "Level Text", levelPill, Centre, Vector2.Zero, new Vector2(480, 110), "Level 1", 56f);

        var coinPill = HudKit.Node(scene, "Coin Counter", topBar, TopRight, new Vector2(-30, -59), new Vector2(250, 110));
        HudKit.Img(coinPill, Panel, SpriteId.RoundedPanel, raycast: false);
        var coinIcon = HudKit.Node(scene, "Coin Image", coinPill, new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(96, 96));
        var coinImg = HudKit.Img(coinIcon, Palette.Coin, Sprites.Coin, raycast: false);
        coinImg.Accent = new Rgba(230, 150, 20);
        hud.coinImage = coinIcon;
        var coinText = HudKit.HudLabel(scene, "Coin Text", coinPill, new Vector2(1f, 0.5f), new Vector2(-22, 0), new Vector2(130, 100), "0", 62f);
        coinText.Align = TextAlign.Right;
        hud.coinText = coinText;

        // ---- the save warning, low on the screen and clear of the buttons, never in the way of a press
        var warning = HudKit.Node(scene, "Save Warning", root, new Vector2(0.5f, 0f), new Vector2(0, SaveWarning.OverGame), new Vector2(1040, 132), new Vector2(0.5f, 0f));
        HudKit.Img(warning, new Rgba(150, 24, 24, 225), SpriteId.RoundedPanel, raycast: false);
        var warningText = HudKit.HudLabel(scene, "Save Warning Text", warning, Centre, Vector2.Zero, new Vector2(1010, 124), "", 29f);
        warningText.RichText = false;
        warningText.Color = new Rgba(255, 244, 230);
        var saveWarning = root.AddComponent<SaveWarning>();
        saveWarning.panel = warning;
        saveWarning.text = warningText;
        saveWarning.mainMenu = mainMenu;
        warning.SetActive(false);

        // ---- knock-out flash, over everything, never in the way of a press
        var flash = HudKit.Stretch(scene, "Hit Flash", root);
        HudKit.Img(flash, HitFlash, SpriteId.Vignette, raycast: false);
        flash.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        hud.effectImage = flash;
        flash.SetActive(false);
        return hud;
    }
}
