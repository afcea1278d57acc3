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
public static partial class HudBuilder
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
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    // The widgets, a row each. The rows read the colours and anchors above, which stay first in this file: a static
    // read before it is set is all zeros. Build adds the widgets screen by screen and hands the HUD the parts it talks
    // to; the paint meter's few special widgets are written out there.

    // ---- pills: a panel holding a text and, for some, an icon
    static readonly Pill EnemyCounter = new(
        new("Enemy Counter", TopLeft, new(30, -59), new(250, 110), Panel, SpriteId.RoundedPanel),
        new("Enemy Icon", Left, new(20, 0), new(84, 84), Palette.Enemy, Sprites.Skull),
        new("Enemy Count Text", Right, new(-22, 0), new(140, 100), "0/0", 62f) { Align = TextAlign.Right });
    static readonly Pill Tutorial = new(
        new("Tutorial", new(0.5f, 0.6f), Vector2.Zero, new(860, 230), Panel, SpriteId.RoundedPanel),
        new("Hand", Left, new(110, 0), new(150, 150), Rgba.White, Sprites.HandPress),
        new("How To Play", Right, new(-30, 0), new(620, 200), "Hold your hero,\npaint a path, let go!", 50f) { Align = TextAlign.Center });
    static readonly Pill LevelPill = new(
        new("Level Pill", Top, new(0, -56), new(500, 116), Panel, SpriteId.RoundedPanel),
        Icon: null,
        new("Level Text", Centre, Vector2.Zero, new(480, 110), "Level 1", 56f));
    static readonly Pill CoinCounter = new(
        new("Coin Counter", TopRight, new(-30, -59), new(250, 110), Panel, SpriteId.RoundedPanel),
        new("Coin Image", Left, new(18, 0), new(96, 96), Palette.Coin, Sprites.Coin) { Accent = new Rgba(230, 150, 20) },
        new("Coin Text", Right, new(-22, 0), new(130, 100), "0", 62f) { Align = TextAlign.Right });
    // Low on the screen and clear of the buttons.
    static readonly Pill SaveWarningPill = new(
        new("Save Warning", Bottom, new(0, SaveWarning.OverGame), new(1040, 132), new Rgba(150, 24, 24, 225), SpriteId.RoundedPanel) { Pivot = Bottom },
        Icon: null,
        new("Save Warning Text", Centre, Vector2.Zero, new(1010, 124), "", 29f) { RichText = false, Color = new Rgba(255, 244, 230) });

    // ---- big buttons, each at a fixed height above its parent's bottom edge (not a share of the screen), so in a
    // landscape window the play button stays clear of the row of menu buttons under it
    static readonly BigButton TapToPlay = new("Tap To Play Button", Bottom, new(0, 250), new(640, 180), PlayGreen, "TAP TO PLAY", hud => hud.TapToPlayButtonClick);
    static readonly BigButton NextLevel = new("Next Level Button", Bottom, new(0, 250), new(620, 160), PlayGreen, "NEXT LEVEL", hud => hud.NextLevel);
    static readonly BigButton Retry = new("Retry Button", Bottom, new(0, 250), new(620, 160), RetryOrange, "RETRY", hud => hud.RestartGame);
    static readonly BigButton FinishMenu = new("Finish Menu Button", Bottom, new(0, 95), new(420, 110), MenuBlue, "MENU", hud => hud.MenuButtonClick, CaptionSize: 56f);

    // ---- the other parts, screen by screen
    // Knock-outs pop up just above the meter, over the ground behind the hero.
    static readonly Label ComboLabel = new("Combo Text", Bottom, new(0, 260), new(600, 200), "2X", 150f) { Pivot = Centre, Color = Combo, Outline = new Rgba(120, 40, 0, 220) };
    static readonly Picture Logo = new("Logo", new(0.5f, 0.8f), new(0, 140), new(240, 240), Palette.Umbrella, Sprites.Umbrella);
    static readonly Label Title = new("Title", new(0.5f, 0.8f), new(0, -40), new(900, 220), "BROLLY", 190f) { Pivot = Centre, Color = new Rgba(255, 250, 240), Outline = new Rgba(150, 30, 90, 230) };
    static readonly Picture FinishCard = new("Finish Card", Centre, new(0, 60), new(880, 820), new Rgba(24, 36, 76, 235), SpriteId.RoundedPanel);
    static readonly Picture FinishBadge = new("Finish Badge", Top, new(0, -10), new(230, 230), Rgba.Yellow, Sprites.Star);
    static readonly Label FinishInfo = new("Finish Info Text", Centre, new(0, 90), new(860, 160), "Congratulations", 100f) { Color = new Rgba(255, 240, 170) };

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
        hud.enemyCountText = EnemyCounter.Build(scene, inGame).Text;

        // The meter sits at the bottom, behind the hero, where no enemy ever stands; the far end of the arena at the
        // top of the view stays clear under the top row.
        var meter = HudKit.Node(scene, "Paint Meter", inGame, Bottom, new Vector2(0, 80), new Vector2(600, 76));
        HudKit.Img(meter, MeterBack, SpriteId.RoundedPanel, raycast: false);
        var fill = HudKit.Node(scene, "Paint Fill", meter, Centre, Vector2.Zero, new Vector2(576, 54));
        var paint = HudKit.Img(fill, Palette.Paint, SpriteId.RoundedPanel, raycast: false);
        paint.Fill = FillMethod.Horizontal;
        paint.FillAmount = 1f;
        hud.paintImage = paint;
        var brushIcon = HudKit.Node(scene, "Paint Icon", meter, Left, new Vector2(-70, 0), new Vector2(90, 90));
        HudKit.Img(brushIcon, Palette.Umbrella, Sprites.Umbrella, raycast: false);
        var inkLabel = HudKit.HudLabel(scene, "Paint Label", meter, Centre, Vector2.Zero, new Vector2(400, 54), "PAINT", 36f, Centre);
        inkLabel.Color = new Rgba(240, 248, 255);
        inkLabel.OutlineColor = new Rgba(10, 40, 90, 220);
        PaintWarning.Watch(root, hud.paintMeter, meter, paint, inkLabel);

        var combo = ComboLabel.Build(scene, inGame);
        combo.Object.SetActive(false);
        hud.comboText = combo;
        inGame.SetActive(false);

        // ---- main menu
        mainMenu = HudKit.Stretch(scene, "Main Menu", root);
        hud.mainMenuRect = mainMenu;
        Logo.Build(scene, mainMenu);
        Title.Build(scene, mainMenu);
        hud.tutorialRect = Tutorial.Build(scene, mainMenu).Panel;
        hud.tapToPlayButton = TapToPlay.Build(scene, mainMenu, hud);

        // ---- finish screen, faded in over the game
        var finish = HudKit.Stretch(scene, "Finish", root);
        var group = finish.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        HudKit.Img(finish, new Rgba(8, 12, 30, 150), SpriteId.Rect, raycast: true);
        var card = FinishCard.Build(scene, finish).Object;
        hud.finishCard = card;
        hud.finishBadge = FinishBadge.Build(scene, card);
        hud.finishInfoText = FinishInfo.Build(scene, card);
        hud.nextLevelButton = NextLevel.Build(scene, card, hud);
        hud.retryLevelButton = Retry.Build(scene, card, hud);
        FinishMenu.Build(scene, card, hud);
        hud.finishRect = finish;
        finish.SetActive(false);

        // ---- top bar: level label and coin counter, shown on every screen, above the finish screen's dimming
        var topBar = HudKit.Stretch(scene, "Top Bar", root);
        hud.levelText = LevelPill.Build(scene, topBar).Text;
        var coins = CoinCounter.Build(scene, topBar);
        hud.coinImage = coins.Icon!.Object;
        hud.coinText = coins.Text;

        // ---- the save warning, never in the way of a press
        var warning = SaveWarningPill.Build(scene, root);
        var saveWarning = root.AddComponent<SaveWarning>();
        saveWarning.panel = warning.Panel;
        saveWarning.text = warning.Text;
        saveWarning.mainMenu = mainMenu;
        warning.Panel.SetActive(false);

        // ---- knock-out flash, over everything, never in the way of a press
        var flash = HudKit.Stretch(scene, "Hit Flash", root);
        HudKit.Img(flash, HitFlash, SpriteId.Vignette, raycast: false);
        flash.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        hud.effectImage = flash;
        flash.SetActive(false);
        return hud;
    }
}
