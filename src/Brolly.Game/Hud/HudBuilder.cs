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
    /// <summary>The pills' and panels' ground: opaque, so what they say reads over any arena.</summary>
    public static readonly Rgba Panel = new(22, 32, 66);
    internal static readonly Rgba PlayGreen = new(76, 196, 96);
    internal static readonly Rgba RetryOrange = new(255, 140, 50);
    internal static readonly Rgba MeterBack = new(10, 16, 36, 200);
    internal static readonly Rgba Combo = new(255, 222, 60);
    internal static readonly Rgba MenuBlue = new(70, 120, 220);
    /// <summary>The cards' ground (the goal card, the finish card): opaque.</summary>
    internal static readonly Rgba Card = new(24, 36, 76);
    internal static readonly Rgba Gold = new(255, 214, 90);
    /// <summary>The knock-out flash: a short white-gold glow at the edges, read as a hit landed.</summary>
    internal static readonly Rgba HitFlash = new(255, 236, 170, 120);

    static readonly Vector2 Bottom = new(0.5f, 0f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>The top row's gap to the top edge and its height; the level pill's width alone, and the round
    /// pill's width and place beside the level pill cut down to <see cref="LevelPillBesideRound"/>.</summary>
    internal const float TopRowY = 22f, TopRowHeight = 100f, LevelPillWidth = 500f, LevelPillBesideRound = 300f, RoundPillWidth = 190f;
    internal const float LevelPillX = -(LevelPillWidth - LevelPillBesideRound) / 2f, RoundPillX = (LevelPillWidth - RoundPillWidth) / 2f;
    /// <summary>The finish card's height after a win (without a note under the stars) and after a loss, and where
    /// its message stands below its top edge in each.</summary>
    internal const float FinishCardWin = 640f, FinishCardFail = 470f, FinishInfoY = 272f, FinishInfoFailY = 172f;
    /// <summary>The goal card's height, and what the first game's hint along its foot adds.</summary>
    internal const float GoalHeight = 196f, GoalHint = 68f;

    // The widgets, a row each. The rows read the colours and anchors above, which stay first in this file: a static
    // read before it is set is all zeros. Build adds the widgets screen by screen and hands the HUD the parts it talks
    // to; the paint meter's few special widgets are written out there.

    // ---- pills: a panel holding a text and, for some, an icon
    // The top row sits high, over the arena's far wall, clear of the heads of the enemies at the far end.
    static readonly Pill EnemyCounter = new(
        new("Enemy Counter", TopLeft, new(30, -TopRowY), new(250, TopRowHeight), Panel, SpriteId.RoundedPanel),
        new("Enemy Icon", Left, new(20, 0), new(84, 84), Palette.Enemy, Sprites.Skull),
        new("Enemy Count Text", Right, new(-22, 0), new(140, 100), "0/0", 62f) { Align = TextAlign.Right });
    // The first game's hint, along the goal card's foot.
    static readonly Pill Tutorial = new(
        new("Tutorial", Bottom, new(0, 12), new(872, GoalHint), Panel, SpriteId.RoundedPanel) { Pivot = Bottom },
        new("Hand", Left, new(24, 0), new(64, 64), Rgba.White, Sprites.HandPress),
        new("How To Play", Right, new(-20, 0), new(760, 60), "Hold your hero, paint a path, let go!", 36f) { Align = TextAlign.Center });
    static readonly Pill LevelPill = new(
        new("Level Pill", Top, new(0, -TopRowY), new(LevelPillWidth, TopRowHeight), Panel, SpriteId.RoundedPanel),
        Icon: null,
        new("Level Text", Centre, Vector2.Zero, new(LevelPillWidth - 20, TopRowHeight - 6), "Level 1", 56f));
    // From the second round on the round has a pill of its own, beside the level's (which gives it room).
    static readonly Pill RoundPill = new(
        new("Round Pill", Top, new(RoundPillX, -TopRowY), new(RoundPillWidth, TopRowHeight), Panel, SpriteId.RoundedPanel),
        Icon: null,
        new("Round Text", Centre, Vector2.Zero, new(RoundPillWidth - 12, TopRowHeight - 6), "Round 2", 34f) { Color = Combo });
    static readonly Pill CoinCounter = new(
        new("Coin Counter", TopRight, new(-30, -TopRowY), new(250, TopRowHeight), Panel, SpriteId.RoundedPanel),
        new("Coin Image", Left, new(18, 0), new(96, 96), Palette.Coin, Sprites.Coin) { Accent = new Rgba(230, 150, 20) },
        new("Coin Text", Right, new(-22, 0), new(130, 100), "0", 62f) { Align = TextAlign.Right });
    // Low on the screen and clear of the buttons.
    static readonly Pill SaveWarningPill = new(
        new("Save Warning", Bottom, new(0, SaveWarning.OverGame), new(1040, 132), new Rgba(150, 24, 24), SpriteId.RoundedPanel) { Pivot = Bottom },
        Icon: null,
        new("Save Warning Text", Centre, Vector2.Zero, new(1010, 124), "", 29f) { RichText = false, Color = new Rgba(255, 244, 230) });

    // ---- big buttons, each at a fixed height above its parent's bottom edge (not a share of the screen), so in a
    // landscape window the play button stays clear of the row of menu buttons under it
    static readonly BigButton TapToPlay = new("Tap To Play Button", Bottom, new(0, 250), new(640, 180), PlayGreen, "TAP TO PLAY", hud => hud.TapToPlayButtonClick);
    // The finish card's buttons side by side along its bottom edge, so the card stays low enough to find room.
    static readonly BigButton NextLevel = new("Next Level Button", Bottom, new(-165, 100), new(500, 150), PlayGreen, "NEXT LEVEL", hud => hud.NextLevel, CaptionSize: 68f);
    static readonly BigButton Retry = new("Retry Button", Bottom, new(-165, 100), new(500, 150), RetryOrange, "RETRY", hud => hud.RestartGame, CaptionSize: 68f);
    static readonly BigButton FinishMenu = new("Finish Menu Button", Bottom, new(275, 100), new(270, 130), MenuBlue, "MENU", hud => hud.MenuButtonClick, CaptionSize: 56f);

    // ---- the other parts, screen by screen
    // Knock-outs pop up just above the meter, over the ground behind the hero (or the nearest clear place).
    static readonly Label ComboLabel = new("Combo Text", Bottom, new(0, 260), new(360, 180), "2X", 150f) { Pivot = Centre, Color = Combo, Outline = new Rgba(120, 40, 0, 220) };
    // The umbrella stands over the name, clear of the top row.
    static readonly Picture Logo = new("Logo", new(0.5f, 0.8f), new(0, 155), new(190, 190), Palette.Umbrella, Sprites.Umbrella) { Pivot = Centre };
    static readonly Label Title = new("Title", new(0.5f, 0.8f), new(0, -50), new(900, 190), "BROLLY", 190f) { Pivot = Centre, Color = new Rgba(255, 250, 240), Outline = new Rgba(150, 30, 90, 230) };
    // Between the hero and the enemies, where the goal card has room in most levels.
    static readonly Picture GoalCard = new("Goal Card", Centre, new(0, -100), new(900, GoalHeight), Card, SpriteId.RoundedPanel) { Pivot = Centre };
    static readonly Label GoalHeading = new("Goal Heading", Top, new(0, -14), new(860, 44), "LEVEL 1", 34f) { Color = Gold };
    static readonly Label GoalName = new("Goal Name", Top, new(0, -56), new(860, 72), "", 60f);
    static readonly Label GoalStars = new("Goal Stars", Top, new(0, -130), new(860, 50), "", 36f) { Color = new Rgba(220, 232, 255) };
    static readonly Picture FinishCard = new("Finish Card", Centre, new(0, 60), new(880, FinishCardWin), Card, SpriteId.RoundedPanel) { Pivot = Centre };
    static readonly Picture FinishBadge = new("Finish Badge", Top, new(0, -18), new(150, 150), Rgba.Yellow, Sprites.Star);
    static readonly Label FinishInfo = new("Finish Info Text", Top, new(0, -FinishInfoY), new(860, 110), "Congratulations", 92f) { Color = new Rgba(255, 240, 170) };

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
        // It pops in to 1.2 times its size, wherever it is clear of the hero, the enemies and the HUD.
        var comboSpot = ClearSpot.On(combo.Object, hud);
        comboSpot.animatedSize = 1.2f;
        comboSpot.screens.Add(inGame);
        combo.Object.SetActive(false);
        hud.comboText = combo;
        inGame.SetActive(false);

        // ---- main menu
        mainMenu = HudKit.Stretch(scene, "Main Menu", root);
        hud.mainMenuRect = mainMenu;
        Logo.Build(scene, mainMenu);
        Title.Build(scene, mainMenu);
        hud.tapToPlayButton = TapToPlay.Build(scene, mainMenu, hud);

        // ---- the goal card over the level waiting for its play button (the campaign says what it holds), kept off
        // the hero, the enemies and the menu
        var goal = GoalCard.Build(scene, root).Object;
        hud.goalCard = goal;
        hud.goalHeading = GoalHeading.Build(scene, goal);
        hud.goalName = GoalName.Build(scene, goal);
        hud.goalStars = GoalStars.Build(scene, goal);
        hud.tutorialRect = Tutorial.Build(scene, goal).Panel;
        var goalSpot = ClearSpot.On(goal, hud, 1f, 0.85f, 0.7f);
        goalSpot.screens.Add(mainMenu);
        goal.SetActive(false);

        // ---- finish screen, faded in over the game
        var finish = HudKit.Stretch(scene, "Finish", root);
        var group = finish.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        HudKit.Img(finish, new Rgba(8, 12, 30, 150), SpriteId.Rect, raycast: true);
        var card = FinishCard.Build(scene, finish).Object;
        // Above the hero after a win, beside the enemies that stopped after a loss: wherever it covers none of them.
        var cardSpot = ClearSpot.On(card, hud, 1f, 0.9f, 0.8f, 0.7f, 0.6f);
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
        var round = RoundPill.Build(scene, topBar);
        hud.roundText = round.Text;
        round.Panel.SetActive(false);
        var coins = CoinCounter.Build(scene, topBar);
        hud.coinImage = coins.Icon!.Object;
        hud.coinText = coins.Text;
        foreach (var spot in new[] { comboSpot, cardSpot, goalSpot }) spot.screens.Add(topBar);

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
