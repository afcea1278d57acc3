/*
 * Builds the versus screens and runs matches against a named opponent on top of the normal level
 * flow. Build creates the panels once, hands their references to VersusMode and IoCanvasManager,
 * and adds a menu button that calls Open. From there FindMatch picks an opponent and starts the
 * Match routine, which waits for the countdown, starts the run, waits for it to end and opens the
 * winner screen. NextMatch and Close both use LastWon to decide how the level is rebuilt. InMatch
 * keeps a second match from starting while one is under way.
 */
using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The versus mode's canvas: start panel, in-game bar with the waiting text, winner screen.</summary>
static class ExtrasVersus
{
    /// <summary>
    /// The index into this table is the country's identity: the dropdown's options are added in the
    /// same order, and its value is used directly to look up name and colours here.
    /// </summary>
    public static readonly (string name, Rgba color, Rgba accent)[] Countries =
    {
        ("Brollyland", new Rgba(40, 90, 200), new Rgba(255, 210, 60)),
        ("Drizzleton", new Rgba(30, 150, 90), Rgba.White),
        ("Puddle Isles", new Rgba(210, 50, 60), Rgba.White),
        ("Monsoonia", new Rgba(120, 60, 170), new Rgba(255, 190, 30)),
    };

    public static readonly string[] Opponents = { "Misty", "Gale", "Nimbus", "Hailey", "Sleet", "Cirrus" };

    public static void Build(GameRefs refs, ExtrasMenu menu)
    {
        // A versus canvas kept from before a scene change serves again.
        if (VersusMode.instance.Exists() && VersusMode.instance!.Scene == refs.Scene && VersusMode.instance.Object.KeepAcrossSceneChanges)
        {
            // The button is bound to the surviving instance, so its match count and the state of
            // its screens carry over and no second canvas is created.
            menu.Add("VersusButton", "Versus", VersusMode.instance.Open);
            return;
        }
        var scene = refs.Scene;
        var root = ExtrasUi.Canvas(scene, "VersusCanvas", 20);
        var mode = root.AddComponent<VersusMode>();
        var screens = ExtrasUi.Box(scene, "VersusScreens", root.Transform, new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920));
        ExtrasUi.Rect(screens).Stretch();
        // Only this child is hidden, not the canvas root, so VersusMode stays on an active object
        // and can run its routines and answer the menu button while the screens are closed.
        screens.SetActive(false);
        var io = screens.AddComponent<IoCanvasManager>();
        mode.screens = screens;
        mode.io = io;
        var t = screens.Transform;

        // One entry per country keeps the flag list the same length as Countries. The sprite is
        // the same for all of them; the colours tell the flags apart.
        foreach (var c in Countries) io.flagsImageList.Add(SpriteKind.Flag);
        io.nickList.AddRange(Opponents);

        // Start panel: who you are and where from, then find a match.
        var start = ExtrasUi.Fill(scene, "StartRect", t, new Rgba(25, 40, 90, 235));
        var st = start.Transform;
        ExtrasUi.Label(scene, "Title", st, new(0.5f, 0.8f), Vector2.Zero, new(1000, 200), "Versus", 130f);
        io.nickInputFieldText = ExtrasUi.Label(scene, "Nick", st, new(0.5f, 0.64f), Vector2.Zero, new(900, 110), "You", 80f);
        var drop = ExtrasUi.Box(scene, "Country", st, new(0.5f, 0.53f), Vector2.Zero, new(700, 120));
        var dropImg = drop.AddComponent<Image>();
        dropImg.Sprite = SpriteKind.RoundedPanel;
        dropImg.Color = ExtrasUi.ButtonColor;
        var dropdown = drop.AddComponent<Dropdown>();
        dropdown.DrawsCaption = false; // the caption below sits beside the flag
        foreach (var c in Countries) dropdown.Options.Add(c.name);
        var dropText = ExtrasUi.Label(scene, "Caption", drop.Transform, new(0.5f, 0.5f), new(60, 0), new(560, 110), Countries[0].name, 52f);
        dropText.Color = ExtrasUi.ButtonText;
        dropText.Outline = false;
        var myFlag = ExtrasUi.Picture(scene, "Flag", drop.Transform, new(0f, 0.5f), new(90, 0), new(120, 80), SpriteKind.Flag, Countries[0].color);
        myFlag.Accent = Countries[0].accent;
        // The value is an index into Countries, 0 to 3 with the present table. The caption is
        // updated here because the dropdown's own drawing of it is switched off.
        dropdown.ValueChanged += v =>
        {
            dropText.Value = Countries[v].name;
            myFlag.Color = Countries[v].color;
            myFlag.Accent = Countries[v].accent;
        };
        io.countryDropDown = dropdown;
        ExtrasUi.Label(scene, "Hint", st, new(0.5f, 0.47f), Vector2.Zero, new(900, 60), "tap to change your country", 36f);
        ExtrasUi.Button(scene, "FindMatch", st, new(0.5f, 0.33f), Vector2.Zero, new(600, 150), "Find match", mode.FindMatch, 64f);
        ExtrasUi.Button(scene, "VersusBack", st, new(0.5f, 0.2f), Vector2.Zero, new(400, 110), "Back", mode.Close, 48f);
        start.SetActive(false);
        io.startRect = start;
        mode.myFlag = myFlag;

        // In-game bar: you against the opponent, the waiting text and the countdown.
        var inGame = ExtrasUi.Box(scene, "InGameRect", t, new(0.5f, 0.5f), Vector2.Zero, new(1080, 1920));
        ExtrasUi.Rect(inGame).Stretch();
        var it = inGame.Transform;
        var bar = ExtrasUi.Box(scene, "Bar", it, new(0.5f, 1f), new(0, -250), new(1000, 120));
        var barImg = bar.AddComponent<Image>();
        barImg.Sprite = SpriteKind.RoundedPanel;
        barImg.Color = ExtrasUi.Panel;
        barImg.RaycastTarget = false;
        // The colours given to both bar flags are only starting values; FindMatch repaints them
        // from the chosen and the drawn country before each match.
        var barFlag = ExtrasUi.Picture(scene, "MyFlag", bar.Transform, new(0f, 0.5f), new(80, 0), new(100, 66), SpriteKind.Flag, Countries[0].color);
        mode.barFlag = barFlag;
        mode.opponentFlag = ExtrasUi.Picture(scene, "OpponentFlag", bar.Transform, new(1f, 0.5f), new(-80, 0), new(100, 66), SpriteKind.Flag, Countries[1].color);
        mode.matchText = ExtrasUi.Label(scene, "Match", bar.Transform, new(0.5f, 0.5f), Vector2.Zero, new(760, 100), "", 48f);
        var wait = ExtrasUi.Label(scene, "WaitText", it, new(0.5f, 0.55f), Vector2.Zero, new(1000, 200), "", 90f);
        wait.Object.SetActive(false);
        io.waitText = wait;
        ExtrasUi.Button(scene, "Leave", it, new(1f, 1f), new(-110, -360), new(180, 80), "Leave", mode.Close, 36f);
        inGame.SetActive(false);
        io.inGameRect = inGame;

        // Winner screen.
        var finish = ExtrasUi.Fill(scene, "FinishRect", t, new Rgba(20, 30, 60, 230));
        // Starts fully transparent, the same state that HideFinish restores before the screen is
        // used again.
        finish.AddComponent<CanvasGroup>().Alpha = 0f;
        var ft = finish.Transform;
        io.finishInfoText = ExtrasUi.Label(scene, "FinishInfo", ft, new(0.5f, 0.74f), Vector2.Zero, new(1000, 180), "Winner", 120f);
        io.winnerPlayerFlag = ExtrasUi.Picture(scene, "WinnerFlag", ft, new(0.5f, 0.6f), Vector2.Zero, new(300, 200), SpriteKind.Flag, Rgba.White);
        io.winnerName = ExtrasUi.Label(scene, "WinnerName", ft, new(0.5f, 0.48f), Vector2.Zero, new(1000, 140), "", 90f);
        // Next and Retry share one handler. NextMatch does not need to know which was pressed,
        // because Rebuild reads the outcome from LastWon.
        io.nextLevelButton = ExtrasUi.Button(scene, "Next", ft, new(0.5f, 0.32f), Vector2.Zero, new(560, 150), "Next match", mode.NextMatch, 60f).Object;
        io.retryLevelButton = ExtrasUi.Button(scene, "Retry", ft, new(0.5f, 0.22f), Vector2.Zero, new(400, 110), "Retry", mode.NextMatch, 48f).Object;
        ExtrasUi.Button(scene, "Menu", ft, new(0.5f, 0.12f), Vector2.Zero, new(400, 110), "Menu", mode.Close, 48f);
        finish.SetActive(false);
        io.finishRect = finish;

        menu.Add("VersusButton", "Versus", mode.Open);
    }
}

/// <summary>
/// A small versus mode over the single-player level: pick a country, wait for an opponent, count down, play the level;
/// clearing it wins, failing it hands the win to the opponent. The first match starts with
/// <see cref="IoCanvasManager.RestartGame"/>, later ones with <see cref="IoCanvasManager.NextLevel"/>.
/// </summary>
public sealed class VersusMode : Behaviour
{
    public static VersusMode? instance;

    public SceneObject? screens;
    public IoCanvasManager? io;
    public Image? myFlag, barFlag, opponentFlag;
    public Text? matchText;

    public string opponentName = "";
    public int Matches { get; private set; }
    public bool InMatch { get; private set; }
    /// <summary>The last match's outcome: null before any, then whether the player won.</summary>
    public bool? LastWon { get; private set; }

    protected override void Awake() => Singleton.Claim(ref instance, this);

    /// <summary>The main-menu button. The start panel shows once; later visits go straight to a match.</summary>
    public void Open()
    {
        if (screens == null || io == null) return;
        CanvasManager.instance?.mainMenuRect?.SetActive(false);
        // Read before the screens are activated, so it tells whether the name was entered on an
        // earlier visit and nothing done on activation can affect it.
        bool again = io.NickWrited;
        screens.SetActive(true);
        // Sets the mark that Build checks, so after a scene change this canvas is reused.
        Scene.KeepAcrossSceneChanges(Object);
        if (again) FindMatch();
    }

    public void FindMatch()
    {
        if (io == null || InMatch) return;
        io.startRect?.SetActive(false);
        HideFinish();
        io.inGameRect?.SetActive(true);
        var names = io.nickList;
        // The upper bound is exclusive, so the index stays inside the list. An empty list falls
        // back to a fixed name.
        opponentName = names.Count > 0 ? names[Random.Range(0, names.Count)] : "Rival";
        int country = io.countryDropDown?.Value ?? 0;
        // Steps 1 to 3 places round the table of four, so the opponent never shares the player's
        // country. With country 2 the draw 0, 1 or 2 gives 3, 0 or 1.
        int theirs = (country + 1 + Random.Range(0, ExtrasVersus.Countries.Length - 1)) % ExtrasVersus.Countries.Length;
        Paint(barFlag, country);
        Paint(opponentFlag, theirs);
        if (matchText != null) matchText.Value = $"{io.nickInputFieldText?.Value ?? "You"}  vs  {opponentName}";
        // The routine is stopped by its method name before it is started, so two match routines
        // cannot run side by side.
        StopRoutine("Match");
        StartRoutine(Match());
    }

    static void Paint(Image? flag, int country)
    {
        if (flag == null) return;
        flag.Color = ExtrasVersus.Countries[country].color;
        flag.Accent = ExtrasVersus.Countries[country].accent;
    }

    IEnumerator Match()
    {
        InMatch = true;
        var io = this.io!;
        // The countdown runs as a routine of the IoCanvasManager, not of this object. Stopping
        // Match alone would leave it running, which is why Close also stops that component's
        // routines.
        var waiting = io.StartRoutine(io.WaitingForOppenent());
        // "GO !" is up once the countdown has cleared the waiting flag.
        while (waiting.IsRunning && GameManager.instance is { waitIOPlayer: true }) yield return null;
        var canvas = CanvasManager.instance;
        canvas?.mainMenuRect?.SetActive(false);
        canvas?.tutorialRect?.SetActive(false);
        canvas?.inGameRect?.SetActive(true);
        // Matches counts runs started, not finished, so a match left early still makes the next
        // one take the NextLevel path. The loop below tests isGameRunning straight away, so the
        // run has to be started by the time either call returns.
        if (Matches == 0) io.RestartGame(); else io.NextLevel();
        Matches++;
        while (GameManager.instance is { isGameRunning: true }) yield return null;
        bool won = LastRunCompleted(Scene);
        // Stored before the pause, so that closing during those 0.8 seconds still rebuilds the
        // level according to the real outcome.
        LastWon = won;
        yield return Wait.Seconds(0.8f);
        // The winner's name and flag are taken from the bar, so the screen shows the same colours
        // as the match did.
        io.OpenFinishRect(won, won ? io.nickInputFieldText?.Value ?? "You" : opponentName, (won ? barFlag : opponentFlag)!);
        InMatch = false;
    }

    /// <summary>Whether the run that just ended was completed, as its outcome report says.</summary>
    static bool LastRunCompleted(Scene scene)
    {
        // Searches from the newest event backwards and lets the first progression event decide, so
        // results of earlier runs are not considered. With no such event the run counts as lost.
        var events = scene.Analytics.Events;
        for (int i = events.Count - 1; i >= 0; i--)
            if (events[i].Client == "progression") return events[i].Kind == "complete";
        return false;
    }

    /// <summary>The winner screen's buttons: the level moves on after a win and is rebuilt after a loss, then the next
    /// match is found.</summary>
    public void NextMatch()
    {
        if (InMatch) return;
        // Has to come before FindMatch, so that the finished level is replaced and its outcome
        // used up before another match begins.
        Rebuild();
        FindMatch();
    }

    /// <summary>Back to the main menu; a match in progress ends without a report.</summary>
    public void Close()
    {
        // Match is stopped first. Otherwise, ending the run below would let its loop finish and
        // open the winner screen over the menu.
        StopRoutine("Match");
        if (io != null)
        {
            io.StopAllRoutines();
            if (GameManager.instance is { } game)
            {
                // The countdown that would have cleared this flag has just been stopped, so it is
                // cleared here.
                game.waitIOPlayer = false;
                // Leaving during a run is recorded as a loss, which makes Rebuild restart the
                // level rather than advance it. Leaving during the countdown records nothing.
                if (game.isGameRunning) { game.FinishTheGame(); LastWon = false; }
            }
            io.waitText?.Object.SetActive(false);
            io.startRect?.SetActive(false);
            io.inGameRect?.SetActive(false);
        }
        HideFinish();
        InMatch = false;
        screens?.SetActive(false);
        Rebuild();
        CanvasManager.instance?.mainMenuRect?.SetActive(true);
    }

    void Rebuild()
    {
        var canvas = CanvasManager.instance;
        // A null outcome means there is no finished run to clear away, so the level stays as it
        // is. Without a canvas the outcome is kept for a later call.
        if (canvas == null || LastWon == null) return;
        if (LastWon == true) canvas.NextLevel(); else canvas.RestartGame();
        // Clearing the outcome makes each result rebuild the level only once. LastWon is therefore
        // null again after a rebuild, not just before the first match.
        LastWon = null;
    }

    void HideFinish()
    {
        var f = io?.finishRect;
        if (f == null) return;
        // Tweens are removed before the alpha is reset, because one still running could change the
        // panel again after it has been hidden.
        Tweens.RemoveFor(f);
        if (f.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0f;
        f.SetActive(false);
    }
}
