/*
 * Holds the references of the versus-mode screens: panels, buttons, sliders, texts, a country
 * dropdown and the winner's flag. The flag and nickname lists start empty rather than null, while
 * the scene references are nullable and need a check before use. Nothing in the class assigns the
 * static instance or nickWrited, so NickWrited reads false. Both iterators end on their first
 * step, and the other methods change no state.
 */
using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The versus-mode screens: start panel, waiting text with countdown, winner screen.</summary>
public sealed class IoCanvasManager : Behaviour
{
    public static IoCanvasManager? instance;

    public List<SpriteKind> flagsImageList = new();
    public List<string> nickList = new();
    public Dropdown? countryDropDown;
    public SceneObject? mainMenuRect;
    public SceneObject? startRect;
    public SceneObject? inGameRect;
    public SceneObject? finishRect;
    public SceneObject? tapToPlayButton;
    public SceneObject? nextLevelButton;
    public SceneObject? retryLevelButton;
    public Image? winnerPlayerFlag;
    public Slider? playerSlider;
    public Slider? enemySlider;
    public Slider? enemySlider02;
    public Slider? sensivitySlider;
    public Text? levelText;
    public Text? coinText;
    public Text? nickInputFieldText;
    public Text? finishInfoText;
    public Text? waitText;
    public Text? sensivitySliderText;
    public Text? winnerName;
    bool nickWrited;

    internal bool NickWrited => nickWrited;

    protected override void Awake() { }
    protected override void Start() { }
    public void NextLevel() { }
    public void RestartGame() { }
    public void OpenFinishRect(bool isSuccess, string playerName, Image playerImage) { }
    public IEnumerator WaitingForOppenent() { yield break; }
    IEnumerator TimeCounter() { yield break; }
}
