/*
 * Builds the shell's canvas once and wires it to a ShellMenu component, which does the work
 * afterwards. Build creates the component first, because the button callbacks are its methods,
 * then makes each panel with Panel, fills its card through Big, and stores in the component the
 * objects it must show, hide, highlight or relabel. Panels start hidden, and ShellMenu opens them.
 * Two further buttons go on the in-game panel and the main menu, and each is left out when its
 * parent is absent. The stored settings are written into the captions last.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Versus;

namespace Brolly.Game.Menu;

/// <summary>The shell's screens on a canvas of their own above every other: the pause menu, the settings screen and
/// the quit question, with the in-game pause button and the main menu's settings button.</summary>
static class ShellBuilder
{
    static readonly Rgba Dim = new(6, 10, 26, 190);
    static readonly Rgba Plain = new(70, 120, 220);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static ShellMenu Build(Scene scene, SceneObject features, CanvasManager? hud, SceneObject? mainMenu, GameManager? game, VersusMode? versus)
    {
        var root = HudKit.Canvas(scene, "Shell", 40);
        root.Layer = Layers.UI;
        var shell = features.AddComponent<ShellMenu>();
        shell.game = game;
        shell.hud = hud;
        shell.versus = versus;

        // ---- pause menu
        var pause = Panel(scene, root, "Pause Menu", new Vector2(760, 1080), "PAUSED", out var pauseCard);
        // Rows stand 165 units apart and are 135 high, which leaves a gap of 30. Only the resume
        // button is stored, since ShellMenu puts it first in the keyboard order; the others are
        // found by searching the open panel.
        shell.resumeButton = Big(scene, pauseCard, "Resume Button", 260, HudBuilder.PlayGreen, "RESUME", shell.Resume);
        Big(scene, pauseCard, "Pause Retry Button", 95, HudBuilder.RetryOrange, "RETRY", shell.Retry);
        Big(scene, pauseCard, "Level Select Button", -70, Plain, "LEVEL SELECT", shell.LevelSelect);
        Big(scene, pauseCard, "Pause Settings Button", -235, Plain, "SETTINGS", shell.OpenSettings);
        Big(scene, pauseCard, "Pause Quit Button", -400, new Rgba(120, 130, 160), "QUIT", shell.AskQuit);
        shell.pausePanel = pause;

        // ---- settings
        var settings = Panel(scene, root, "Settings Screen", new Vector2(860, 1260), "SETTINGS", out var setCard);
        var volLabel = HudKit.HudLabel(scene, "Volume Label", setCard, Centre, new Vector2(0, 410), new Vector2(700, 80), "Master volume", 50f);
        volLabel.Color = new Rgba(200, 215, 245);
        // Only the X of the offset counts here; the height comes from the 300 before it.
        Big(scene, setCard, "Volume Down Button", 300, Plain, "-", () => shell.ChangeVolume(-10), new Vector2(-270, 0), new Vector2(150, 130), 90f);
        // The text given here is a placeholder that ShowSettings replaces before Build returns, as
        // it does for the three captions below.
        shell.volumeText = HudKit.HudLabel(scene, "Volume Text", setCard, Centre, new Vector2(0, 300), new Vector2(300, 120), "80%", 70f);
        Big(scene, setCard, "Volume Up Button", 300, Plain, "+", () => shell.ChangeVolume(+10), new Vector2(270, 0), new Vector2(150, 130), 90f);
        shell.muteText = Caption(Big(scene, setCard, "Mute Button", 140, Plain, "Sound: ON", shell.ToggleMute));
        shell.shadowsText = Caption(Big(scene, setCard, "Shadows Button", -20, Plain, "Shadows: SOFT", shell.CycleShadows));
        shell.fullscreenText = Caption(Big(scene, setCard, "Fullscreen Button", -180, Plain, "Fullscreen: OFF", shell.ToggleFullscreen));
        var hint = HudKit.HudLabel(scene, "Keys Hint", setCard, Centre, new Vector2(0, -300), new Vector2(780, 70), "F11 switches fullscreen too", 38f);
        hint.Color = new Rgba(180, 195, 230);
        shell.settingsBackButton = Big(scene, setCard, "Settings Back Button", -450, HudBuilder.PlayGreen, "BACK", shell.CloseSettings, size: new Vector2(420, 130));
        shell.settingsPanel = settings;

        // ---- quit question: the safe answer is the highlighted one
        var quit = Panel(scene, root, "Quit Question", new Vector2(820, 560), "QUIT BROLLY?", out var quitCard, titleY: 120);
        // Stored so that the highlight starts here, and Enter or Space straight after the question
        // opens cancels it.
        shell.cancelQuitButton = Big(scene, quitCard, "Cancel Quit Button", -110, HudBuilder.PlayGreen, "CANCEL", shell.CancelQuit, new Vector2(-180, 0), new Vector2(320, 140));
        Big(scene, quitCard, "Confirm Quit Button", -110, HudBuilder.RetryOrange, "QUIT", shell.ConfirmQuit, new Vector2(180, 0), new Vector2(320, 140));
        shell.quitPanel = quit;

        // ---- the in-game pause button, in the bottom corner beside the paint meter, behind the hero
        if (hud?.inGameRect is { } inGame)
        {
            // ShellMenu shows this button only while a run is going and not paused. Without it,
            // Escape still pauses.
            var pb = HudKit.BigButton(scene, "Pause Button", inGame, new Vector2(1f, 0f), new Vector2(120, 110), HudBuilder.Panel, "II", shell.Pause, new Vector2(-90, 80), captionSize: 56f);
            shell.pauseButton = pb;
        }
        // ---- the main menu's settings button, where the in-game enemy counter sits
        if (mainMenu.Exists())
            HudKit.BigButton(scene, "Menu Settings Button", mainMenu!, new Vector2(0f, 1f), new Vector2(250, 110), HudBuilder.Panel, "Settings", shell.OpenSettings, new Vector2(155, -114), captionSize: 48f);
        // Must follow the assignments of the caption fields, because ShowSettings skips any that
        // are still null.
        shell.ShowSettings();
        return shell;
    }

    /// <summary>
    /// The title defaults to 110 units below the card's top edge: a 1080-high card puts it at 540 -
    /// 110 = 430 above the centre.
    /// </summary>
    static SceneObject Panel(Scene scene, SceneObject root, string name, Vector2 cardSize, string title, out SceneObject card, float? titleY = null)
    {
        var panel = HudKit.Stretch(scene, name, root);
        // The full-screen backdrop takes the pointer hits, so clicks beside the card don't reach
        // the screens underneath.
        HudKit.Img(panel, Dim, SpriteId.Rect, raycast: true);
        card = HudKit.Node(scene, name + " Card", panel, Centre, Vector2.Zero, cardSize);
        HudKit.Img(card, HudBuilder.Card, SpriteId.RoundedPanel, raycast: false);
        var t = HudKit.HudLabel(scene, name + " Title", card, Centre, new Vector2(0, titleY ?? cardSize.Y / 2 - 110), new Vector2(cardSize.X - 60, 130), title, 96f);
        t.Color = new Rgba(255, 240, 170);
        // ShellMenu reads ActiveSelf as "this panel is open", so a panel left active would count
        // as open from the start.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Takes the height from y and only the X component of x, which is 0 when omitted.
    /// </summary>
    static Button Big(Scene scene, SceneObject card, string name, float y, Rgba color, string caption, Action onClick, Vector2? x = null, Vector2? size = null, float captionSize = 60f)
    {
        var o = HudKit.BigButton(scene, name, card, Centre, size ?? new Vector2(600, 135), color, caption, onClick, new Vector2(x?.X ?? 0, y), captionSize);
        return o.GetComponent<Button>()!;
    }

    /// <summary>
    /// Inactive children must be included, because the card's panel is already hidden when its
    /// captions are looked up.
    /// </summary>
    static Text? Caption(Button b) => b.GetComponentInChildren<Text>(includeInactive: true);
}
