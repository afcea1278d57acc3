/*
 * Builds the versus canvas in code and wires it to VersusMode and IoCanvasManager, or takes over a
 * canvas that survived a scene change. Build first asks Kept for a survivor; if there is one, it
 * only gets the new run and HUD through Hand and a new menu button. Otherwise the start panel,
 * in-game bar and winner screen are made under one hidden root, and each piece is stored in the
 * field through which the two components later reach it. Buttons call straight into VersusMode.
 */
using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;

namespace Brolly.Game.Versus;

/// <summary>The versus mode's canvas: start panel, in-game bar with the waiting text, winner screen.</summary>
static class VersusBuilder
{
    /// <summary>
    /// The order matters: the dropdown's value is an index into this list, entry 0 is the player's
    /// starting country and entry 1 colours the opponent's flag, so at least two entries are
    /// needed.
    /// </summary>
    public static readonly (string name, Rgba color, Rgba accent)[] Countries =
    {
        ("Brollyland", new Rgba(40, 90, 200), new Rgba(255, 210, 60)),
        ("Drizzleton", new Rgba(30, 150, 90), Rgba.White),
        ("Puddle Isles", new Rgba(210, 50, 60), Rgba.White),
        ("Monsoonia", new Rgba(120, 60, 170), new Rgba(255, 190, 30)),
    };

    public static readonly string[] Opponents = { "Misty", "Gale", "Nimbus", "Hailey", "Sleet", "Cirrus" };

    /// <summary>The versus canvas with its menu button, or the one kept from before a scene change, now playing the
    /// run of <paramref name="game"/> over <paramref name="hud"/>.</summary>
    public static VersusMode Build(Scene scene, MenuRow menu, GameManager? game, CanvasManager? hud)
    {
        var kept = Kept(scene);
        if (kept != null)
        {
            // The survivor still refers to the run and HUD it was given before, so both are
            // replaced before its button can be pressed.
            Hand(kept, game, hud);
            menu.Add("VersusButton", "Versus", kept.Open);
            return kept;
        }
        var root = HudKit.Canvas(scene, "VersusCanvas", 20);
        var mode = root.AddComponent<VersusMode>();
        var screens = HudKit.Box(scene, "VersusScreens", root.Transform, new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920));
        HudKit.Rect(screens).Stretch();
        // With the root inactive, none of the panels built below can show, whatever their own
        // active state.
        screens.SetActive(false);
        var io = screens.AddComponent<IoCanvasManager>();
        mode.screens = screens;
        mode.io = io;
        // Must come after mode.io is set: Hand passes the run on to the screens only through that
        // field, and the countdown would otherwise have no run to hold back.
        Hand(mode, game, hud);
        var t = screens.Transform;

        io.nickList.AddRange(Opponents);

        // Start panel: who you are and where from, then find a match.
        var start = HudKit.Fill(scene, "StartRect", t, new Rgba(25, 40, 90, 235));
        var st = start.Transform;
        HudKit.Label(scene, "Title", st, new(0.5f, 0.8f), Vector2.Zero, new(1000, 200), "Versus", 130f);
        io.nickInputFieldText = HudKit.Label(scene, "Nick", st, new(0.5f, 0.64f), Vector2.Zero, new(900, 110), "You", 80f);
        var drop = HudKit.Box(scene, "Country", st, new(0.5f, 0.53f), Vector2.Zero, new(700, 120));
        var dropImg = drop.AddComponent<Image>();
        dropImg.Sprite = SpriteId.RoundedPanel;
        dropImg.Color = HudKit.ButtonColor;
        var dropdown = drop.AddComponent<Dropdown>();
        dropdown.DrawsCaption = false; // the caption below sits beside the flag
        // Added in the order of Countries, so that the value the dropdown reports picks the
        // matching entry in the handler below.
        foreach (var c in Countries) dropdown.Options.Add(c.name);
        var dropText = HudKit.Label(scene, "Caption", drop.Transform, new(0.5f, 0.5f), new(60, 0), new(560, 110), Countries[0].name, 52f);
        dropText.Color = HudKit.ButtonText;
        dropText.Outline = false;
        // Caption and flag are set to entry 0 by hand, as the handler runs only on a change.
        var myFlag = HudKit.Picture(scene, "Flag", drop.Transform, new(0f, 0.5f), new(90, 0), new(120, 80), Sprites.Flag, Countries[0].color);
        myFlag.Accent = Countries[0].accent;
        // Choosing the third option gives v = 2: the caption reads "Puddle Isles" and the flag
        // turns red with a white accent. Only the start panel changes here; the bar's flag is a
        // separate Image, reached through mode.barFlag.
        dropdown.ValueChanged += v =>
        {
            dropText.Value = Countries[v].name;
            myFlag.Color = Countries[v].color;
            myFlag.Accent = Countries[v].accent;
        };
        io.countryDropDown = dropdown;
        HudKit.Label(scene, "Hint", st, new(0.5f, 0.47f), Vector2.Zero, new(900, 60), "tap to change your country", 36f);
        HudKit.Button(scene, "FindMatch", st, new(0.5f, 0.33f), Vector2.Zero, new(600, 150), "Find match", mode.FindMatch, 64f);
        HudKit.Button(scene, "VersusBack", st, new(0.5f, 0.2f), Vector2.Zero, new(400, 110), "Back", mode.Close, 48f);
        // Left off here; IoCanvasManager.Start turns it on.
        start.SetActive(false);
        io.startRect = start;
        mode.myFlag = myFlag;

        // In-game bar: you against the opponent, the waiting text and the countdown.
        var inGame = HudKit.Box(scene, "InGameRect", t, new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920));
        HudKit.Rect(inGame).Stretch();
        var it = inGame.Transform;
        // Under the top row, above the far end of the arena; the paint meter is at the bottom, out of its way.
        var bar = HudKit.Box(scene, "Bar", it, new(0.5f, 1f), new(0, -240), new(1000, 100));
        var barImg = bar.AddComponent<Image>();
        barImg.Sprite = SpriteId.RoundedPanel;
        barImg.Color = HudKit.Panel;
        // The bar only displays, so it must not catch taps meant for what lies behind it.
        barImg.RaycastTarget = false;
        var barFlag = HudKit.Picture(scene, "MyFlag", bar.Transform, new(0f, 0.5f), new(80, 0), new(100, 66), Sprites.Flag, Countries[0].color);
        mode.barFlag = barFlag;
        mode.opponentFlag = HudKit.Picture(scene, "OpponentFlag", bar.Transform, new(1f, 0.5f), new(-80, 0), new(100, 66), Sprites.Flag, Countries[1].color);
        mode.matchText = HudKit.Label(scene, "Match", bar.Transform, new(0.5f, 0.5f), Vector2.Zero, new(760, 90), "", 46f);
        var wait = HudKit.Label(scene, "WaitText", it, new(0.5f, 0.55f), Vector2.Zero, new(1000, 200), "", 90f);
        // WaitingForOppenent switches this text on when the wait begins and off again after the
        // countdown.
        wait.Object.SetActive(false);
        io.waitText = wait;
        HudKit.Button(scene, "Leave", it, new(0f, 0f), new(110, 80), new(180, 90), "Leave", mode.Close, 40f);
        inGame.SetActive(false);
        io.inGameRect = inGame;

        // Winner screen.
        var finish = HudKit.Fill(scene, "FinishRect", t, new Rgba(20, 30, 60, 230));
        // OpenFinishRect looks for this CanvasGroup on the panel to fade it in. Starting at 0
        // keeps the panel from appearing at full strength before the fade has begun.
        finish.AddComponent<CanvasGroup>().Alpha = 0f;
        var ft = finish.Transform;
        io.finishInfoText = HudKit.Label(scene, "FinishInfo", ft, new(0.5f, 0.74f), Vector2.Zero, new(1000, 180), "Winner", 120f);
        io.winnerPlayerFlag = HudKit.Picture(scene, "WinnerFlag", ft, new(0.5f, 0.6f), Vector2.Zero, new(300, 200), Sprites.Flag, Rgba.White);
        io.winnerName = HudKit.Label(scene, "WinnerName", ft, new(0.5f, 0.48f), Vector2.Zero, new(1000, 140), "", 90f);
        // Next and Retry both lead to NextMatch, and OpenFinishRect shows Next and hides Retry
        // whatever the result. The fields hold the buttons' scene objects, since they are only
        // switched on and off.
        io.nextLevelButton = HudKit.Button(scene, "Next", ft, new(0.5f, 0.32f), Vector2.Zero, new(560, 150), "Next match", mode.NextMatch, 60f).Object;
        io.retryLevelButton = HudKit.Button(scene, "Retry", ft, new(0.5f, 0.22f), Vector2.Zero, new(400, 110), "Retry", mode.NextMatch, 48f).Object;
        HudKit.Button(scene, "Menu", ft, new(0.5f, 0.12f), Vector2.Zero, new(400, 110), "Menu", mode.Close, 48f);
        finish.SetActive(false);
        io.finishRect = finish;

        menu.Add("VersusButton", "Versus", mode.Open);
        return mode;
    }

    /// <summary>A versus mode that outlived a scene change (it keeps itself once opened).</summary>
    static VersusMode? Kept(Scene scene)
    {
        // Inactive objects are searched too, since a kept canvas may be switched off at the time;
        // missing it would lead to a second canvas being built.
        var all = scene.FindAll<VersusMode>(includeInactive: true);
        // An object already due for destruction can still be found, and one not marked to be kept
        // would go with its scene, so both are passed over. The first match wins; null tells Build
        // to make a new canvas.
        for (int i = 0; i < all.Count; i++)
            if (!all[i].Object.IsDestroyScheduled && all[i].Object.KeepAcrossSceneChanges) return all[i];
        return null;
    }

    /// <summary>
    /// Used for new and kept canvases alike, so the mode and its screens share the same run. A null
    /// game or HUD is stored as it is, replacing the earlier one.
    /// </summary>
    static void Hand(VersusMode mode, GameManager? game, CanvasManager? hud)
    {
        mode.game = game;
        mode.hud = hud;
        if (mode.io != null) mode.io.game = game;
    }
}
