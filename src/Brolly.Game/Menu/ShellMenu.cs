using Brolly.Engine.Input;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Versus;

namespace Brolly.Game.Menu;

/// <summary>
/// The desktop shell round the game: pause (Escape, or the window losing its focus: game time stops and the sound
/// goes quiet), the pause menu, the settings screen, the quit question, and the keys a PC player expects — R retries,
/// Enter or Space presses the highlighted button of the panel on top, Tab and the arrows move the highlight. Nothing
/// here quits on a single key: quitting always goes through the question.
/// </summary>
public sealed class ShellMenu : Behaviour
{
    internal SceneObject? pausePanel, settingsPanel, quitPanel, pauseButton;
    internal Button? resumeButton, cancelQuitButton, settingsBackButton;
    internal Text? volumeText, muteText, shadowsText, fullscreenText;
    /// <summary>The run the pause holds, the screen under the shell, and the versus mode, handed over by the main scene.</summary>
    internal GameManager? game;
    internal CanvasManager? hud;
    internal VersusMode? versus;

    /// <summary>Where the settings screen goes back to.</summary>
    SceneObject? settingsFrom;
    /// <summary>Time stopped because the window lost its focus outside a run; it runs again with the focus.</summary>
    bool quietPause;
    readonly List<Button> buttons = new();
    SceneObject? highlightPanel;
    int highlight;

    /// <summary>True while the pause menu (or a screen opened from it) holds the game.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Opens the level choice; the main menu until a level select screen is there to open.</summary>
    public event Action? LevelSelectRequested;

    protected override void OnDestroy()
    {
        // A scene change must not leave the clock of the next scene standing still.
        if (IsPaused || quietPause) Time.Paused = false;
    }

    bool InRun => game is { } g && (g.isGameRunning || g.waitIOPlayer);
    bool InVersus => versus is { } v && v.InMatch;

    protected override void Update()
    {
        var input = Input;
        if (input.FocusLost) OnFocusLost();
        if (quietPause && input.HasFocus && !IsPaused)
        {
            quietPause = false;
            Time.Paused = false;
        }
        if (input.KeyDown(Key.Escape)) Back();
        else if (input.KeyDown(Key.R)) RetryKey();
        var top = TopPanel();
        if (!ReferenceEquals(top, highlightPanel)) Highlight(top);
        if (buttons.Count == 0) return;
        if (input.KeyDown(Key.Tab) || input.KeyDown(Key.Down) || input.KeyDown(Key.Right)) Move(+1);
        if (input.KeyDown(Key.Up) || input.KeyDown(Key.Left)) Move(-1);
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space))
        {
            var b = buttons[highlight];
            if (b.Exists() && b.IsActiveAndEnabled) b.Click();
        }
    }

    protected override void LateUpdate()
    {
        // A click may have opened or closed a panel this frame: the highlight follows before the frame is drawn.
        var top = TopPanel();
        if (!ReferenceEquals(top, highlightPanel)) Highlight(top);
        if (pauseButton != null)
        {
            bool show = game is { isGameRunning: true } && !IsPaused;
            if (pauseButton.ActiveSelf != show) pauseButton.SetActive(show);
        }
    }

    /// <summary>The window lost its focus: a run (or a versus countdown) pauses with the menu up; elsewhere time
    /// just stands until the focus is back.</summary>
    void OnFocusLost()
    {
        if (IsPaused) return;
        if (InRun) Pause();
        else if (!Time.Paused)
        {
            quietPause = true;
            Time.Paused = true;
        }
    }

    /// <summary>Escape: one step back — out of the settings or the quit question, resume, pause a run, from the
    /// finish screen or the ready view to the main menu, or ask whether to quit.</summary>
    public void Back()
    {
        if (settingsPanel is { ActiveSelf: true }) { CloseSettings(); return; }
        if (quitPanel is { ActiveSelf: true }) { CancelQuit(); return; }
        if (IsPaused) { Resume(); return; }
        if (InRun) { Pause(); return; }
        if (versus is { screens.ActiveSelf: true })
        {
            if (!versus.InMatch) versus.Close();
            return;
        }
        var canvas = hud;
        if (canvas?.finishRect is { ActiveSelf: true }) { canvas.MenuButtonClick(); return; }
        if (canvas is { IsReadyView: true }) { canvas.ShowMainMenu(); return; }
        AskQuit();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        quietPause = false;
        Time.Paused = true;
        pausePanel?.SetActive(true);
    }

    public void Resume()
    {
        settingsPanel?.SetActive(false);
        quitPanel?.SetActive(false);
        pausePanel?.SetActive(false);
        if (!IsPaused) return;
        IsPaused = false;
        Time.Paused = false;
    }

    /// <summary>R: the same level built again from the start, waiting at the play button — in a run, paused, or on
    /// the finish screen. A versus match is left to its own screens.</summary>
    void RetryKey()
    {
        if (InVersus || settingsPanel is { ActiveSelf: true } || quitPanel is { ActiveSelf: true }) return;
        if (IsPaused || game is { isGameRunning: true } || hud?.finishRect is { ActiveSelf: true }) Retry();
    }

    public void Retry()
    {
        if (InVersus) { Resume(); return; }
        Resume();
        game?.FinishTheGame();
        hud?.RestartGame();
    }

    /// <summary>The pause menu's level choice: the run is given up (no report), the level rebuilt, and the choice
    /// opened over the main menu.</summary>
    public void LevelSelect()
    {
        Resume();
        if (InVersus) versus!.Close();
        else
        {
            game?.FinishTheGame();
            hud?.RestartGame();
            hud?.ShowMainMenu();
        }
        OpenLevelSelect();
    }

    /// <summary>The one way into the level choice, from the pause menu and from the main menu.</summary>
    public void OpenLevelSelect() => LevelSelectRequested?.Invoke();

    public void OpenSettings()
    {
        if (settingsPanel == null) return;
        settingsFrom = IsPaused ? pausePanel : null;
        pausePanel?.SetActive(false);
        ShowSettings();
        settingsPanel.SetActive(true);
    }

    public void CloseSettings()
    {
        settingsPanel?.SetActive(false);
        if (settingsFrom != null && IsPaused) settingsFrom.SetActive(true);
        settingsFrom = null;
    }

    public void AskQuit()
    {
        pausePanel?.SetActive(false);
        quitPanel?.SetActive(true);
    }

    public void CancelQuit()
    {
        quitPanel?.SetActive(false);
        if (IsPaused) pausePanel?.SetActive(true);
    }

    public void ConfirmQuit() => Time.Quit();

    // ---- settings

    public void ChangeVolume(int by)
    {
        PlayerPrefs.SetVolume(Settings, PlayerPrefs.GetVolume(Settings) + by);
        if (by > 0) Settings.SetInt(PlayerPrefs.Mute, 0);
        ShowSettings();
    }

    public void ToggleMute()
    {
        Settings.SetInt(PlayerPrefs.Mute, PlayerPrefs.IsMuted(Settings) ? 0 : 1);
        ShowSettings();
    }

    public void CycleShadows()
    {
        Settings.SetInt(PlayerPrefs.Shadows, (PlayerPrefs.GetShadows(Settings) + 1) % 3);
        ShowSettings();
    }

    public void ToggleFullscreen()
    {
        Settings.SetInt(PlayerPrefs.Fullscreen, PlayerPrefs.IsFullscreen(Settings) ? 0 : 1);
        ShowSettings();
    }

    /// <summary>Writes the current values into the settings screen's captions.</summary>
    internal void ShowSettings()
    {
        var s = Settings;
        if (volumeText != null) volumeText.Value = PlayerPrefs.GetVolume(s) + "%";
        if (muteText != null) muteText.Value = PlayerPrefs.IsMuted(s) ? "Sound: OFF" : "Sound: ON";
        if (shadowsText != null) shadowsText.Value = "Shadows: " + PlayerPrefs.ShadowNames[PlayerPrefs.GetShadows(s)].ToUpperInvariant();
        if (fullscreenText != null) fullscreenText.Value = PlayerPrefs.IsFullscreen(s) ? "Fullscreen: ON" : "Fullscreen: OFF";
    }

    // ---- keyboard highlight

    /// <summary>The panel whose buttons the keyboard works: the top-most one open.</summary>
    SceneObject? TopPanel()
    {
        if (settingsPanel is { ActiveSelf: true }) return settingsPanel;
        if (quitPanel is { ActiveSelf: true }) return quitPanel;
        if (pausePanel is { ActiveSelf: true }) return pausePanel;
        var canvas = hud;
        if (canvas == null) return null;
        if (versus is { screens.ActiveSelf: true }) return null;
        if (canvas.finishRect is { ActiveInHierarchy: true } f && f.GetComponent<CanvasGroup>() is not { Alpha: < 0.05f }) return f;
        if (canvas.mainMenuRect is { ActiveInHierarchy: true } m) return m;
        return null;
    }

    void Highlight(SceneObject? panel)
    {
        for (int i = 0; i < buttons.Count; i++) if (buttons[i].Exists()) buttons[i].Highlighted = false;
        buttons.Clear();
        highlightPanel = panel;
        highlight = 0;
        if (panel == null) return;
        panel.GetComponentsInChildren(buttons, includeInactive: false);
        // The safe answer goes first: "Cancel" in the quit question, "Back" in the settings.
        var first = ReferenceEquals(panel, quitPanel) ? cancelQuitButton
            : ReferenceEquals(panel, pausePanel) ? resumeButton
            : ReferenceEquals(panel, settingsPanel) ? settingsBackButton
            : ReferenceEquals(panel, hud?.mainMenuRect) ? hud!.tapToPlayButton?.GetComponent<Button>()
            : null;
        if (first != null && buttons.IndexOf(first) is > 0 and var at) { buttons.RemoveAt(at); buttons.Insert(0, first); }
        if (buttons.Count > 0) buttons[0].Highlighted = true;
    }

    void Move(int by)
    {
        buttons[highlight].Highlighted = false;
        highlight = (highlight + by + buttons.Count) % buttons.Count;
        buttons[highlight].Highlighted = true;
    }

    /// <summary>The button Enter or Space would press now (tests and the screenshot tour look here).</summary>
    public Button? HighlightedButton => buttons.Count > 0 ? buttons[highlight] : null;
}
