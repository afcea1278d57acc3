/*
 * Runs the text, panels and fade of the versus screens, using scene objects that VersusBuilder
 * puts in its fields. The start panel is turned on once; after that, WaitingForOppenent runs as a
 * routine that holds the run back through a flag on the game while it animates the waiting text
 * and nests the countdown. OpenFinishRect fills in the winner and starts a fade that LateUpdate
 * carries on frame by frame. Most references are checked for null before use, so a missing piece
 * is skipped.
 */
using System.Collections;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;

namespace Brolly.Game.Versus;

/// <summary>The versus-mode screens: start panel, waiting text with countdown, winner screen. Survives scene changes.</summary>
public sealed class IoCanvasManager : Behaviour
{
    public const string WaitingText = "Waiting For Oppenent.";
    /// <summary>
    /// WaitingText already ends in one dot, so these show two and three.
    /// </summary>
    const string WaitingText2 = WaitingText + ".", WaitingText3 = WaitingText + "..";

    public static IoCanvasManager? instance;

    /// <summary>Seconds the winner screen takes to fade in.</summary>
    public const float FinishFadeSeconds = 2f;

    internal List<string> nickList = new();
    internal Dropdown? countryDropDown;
    internal SceneObject? mainMenuRect;
    internal SceneObject? startRect;
    internal SceneObject? inGameRect;
    public SceneObject? finishRect;
    public SceneObject? tapToPlayButton;
    public SceneObject? nextLevelButton;
    public SceneObject? retryLevelButton;
    internal Image? winnerPlayerFlag;
    public Text? levelText;
    public Text? coinText;
    internal Text? nickInputFieldText;
    public Text? finishInfoText;
    internal Text? waitText;
    internal Text? winnerName;
    bool nickWrited;
    /// <summary>The run the countdown holds back, handed over by each main scene built.</summary>
    internal GameManager? game;
    readonly PanelFade finishFade = new();

    internal bool NickWrited => nickWrited;

    protected override void Awake()
    {
        Singleton.Claim(ref instance, this);
        Scene.KeepAcrossSceneChanges(Object);
    }

    protected override void Start()
    {
        // The flag is set nowhere else and never cleared, so the start panel is opened from here
        // at most once.
        if (nickWrited) return;
        startRect?.SetActive(true);
        nickWrited = true;
    }

    public void NextLevel() => game?.StartGame();
    public void RestartGame() => game?.StartGame();

    /// <summary>The winner screen, the same whatever <paramref name="isSuccess"/> says.</summary>
    public void OpenFinishRect(bool isSuccess, string playerName, Image playerImage)
    {
        retryLevelButton?.SetActive(false);
        nextLevelButton?.SetActive(true);
        if (finishInfoText != null) finishInfoText.Value = "Winner";
        if (winnerName != null) winnerName.Value = playerName;
        if (winnerPlayerFlag != null && playerImage != null)
        {
            // Copies the look into the screen's own flag; the Image passed in stays where it is.
            winnerPlayerFlag.Sprite = playerImage.Sprite;
            winnerPlayerFlag.Color = playerImage.Color;
            winnerPlayerFlag.Accent = playerImage.Accent;
        }
        inGameRect?.SetActive(false);
        // Without a CanvasGroup on the panel the fade is skipped and the panel is just switched
        // on.
        var group = finishRect?.GetComponent<CanvasGroup>();
        if (group != null) finishFade.Start(Tweens, group, FinishFadeSeconds);
        finishRect?.SetActive(true);
    }

    // A match lost to an enemy leaves a dead character wiping every tween: the winner screen still has to show.
    protected override void LateUpdate() => finishFade.Carry(Time.DeltaTime);

    public IEnumerator WaitingForOppenent()
    {
        var game = this.game;
        if (game != null) game.waitIOPlayer = true;
        waitText?.Object.SetActive(true);
        // A fresh draw at every test: the dots cycle 1 to 4 times.
        for (int i = 0; i < Random.Range(1, 5); i++)
        {
            yield return Wait.PhysicsStep;
            SetWait(WaitingText);
            yield return Wait.Seconds(0.3f);
            SetWait(WaitingText2);
            yield return Wait.Seconds(0.3f);
            SetWait(WaitingText3);
            yield return Wait.Seconds(0.3f);
        }
        yield return StartRoutine(TimeCounter());
        // Read again because a main scene built during the waits may have handed over another run.
        game = this.game;
        if (game != null) game.waitIOPlayer = false;
        // The run is released as soon as "GO !" shows; the text lingers half a second longer.
        yield return Wait.Seconds(0.5f);
        waitText?.Object.SetActive(false);
    }

    IEnumerator TimeCounter()
    {
        // Shows 3, 2 and 1 at 0, 0.5 and 1 s. The wait after the loop keeps "1" up for a full
        // second, so "GO !" comes at 2 s.
        int counter = 3;
        while (counter > 0)
        {
            SetWait(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Scene.Haptics.HeavyImpact();
            yield return Wait.Seconds(0.5f);
            counter -= 1;
        }
        yield return Wait.Seconds(0.5f);
        SetWait("GO !");
        Scene.Haptics.HeavyImpact();
    }

    void SetWait(string s) { if (waitText != null) waitText.Value = s; }
}
