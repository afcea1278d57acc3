/*
 * Holds the references and tuning values of the single-player screen: nullable scene objects,
 * texts and images, plus paint steps of 0.05 down and 0.02 up. Nothing in the class assigns the
 * static instance or the private fields, so Player reads null and IsTouch and Effect read false.
 * The void methods change no state.
 */
using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>The single-player screen: main menu, in-game HUD with the paint meter, the finish screen.</summary>
public sealed class CanvasManager : Behaviour
{
    public static CanvasManager? instance;

    PlayerDisplay? _player;
    public SceneObject? tapToPlayButton;
    public SceneObject? nextLevelButton;
    public SceneObject? retryLevelButton;
    public SceneObject? tutorialRect;
    public SceneObject? mainMenuRect;
    public SceneObject? inGameRect;
    public SceneObject? finishRect;
    public SceneObject? coinImage;
    public Text? levelText;
    public Text? coinText;
    public Text? finishInfoText;
    public SceneObject? effectImage;
    public Image? paintImage;
    public float paintDecreaseValue = 0.05f;
    public float paintIncreaseValue = 0.02f;
    public Text? enemyCountText;
    public Text? comboText;
    bool isTouch;
    bool effect;

    internal PlayerDisplay? Player => _player;
    internal bool IsTouch => isTouch;
    internal bool Effect => effect;

    protected override void Awake() { }
    protected override void Update() { }
    protected override void FixedUpdate() { }
    public void PaintController(float decrease) { }
    public void TapToPlayButtonClick() { }
    public void NextLevel() { }
    public void RestartGame() { }
    public void OpenFinishRect(bool isSuccess) { }
    /// <summary>
    /// The yield break makes this an iterator, so a caller gets an enumerator that ends on its
    /// first step, not null.
    /// </summary>
    public IEnumerator HitEffect() { yield break; }
}
