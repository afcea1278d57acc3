using System.Collections;
using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Rendering;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Sound;

namespace Brolly.Game.Hud;

/// <summary>The single-player screen: main menu, in-game HUD with the paint meter, the finish screen.</summary>
public sealed class CanvasManager : Behaviour, IHud
{
    public static CanvasManager? instance;

    /// <summary>Seconds the finish screen takes to fade in.</summary>
    public const float FinishFadeSeconds = 2f;

    IHero? _player;
    /// <summary>The run the buttons start and end, and the level they rebuild; handed over by the main scene.</summary>
    internal GameManager? game;
    internal LevelManager? levels;
    public SceneObject? tapToPlayButton;
    public SceneObject? nextLevelButton;
    public SceneObject? retryLevelButton;
    /// <summary>The first game's hint ("Hold your hero, paint a path, let go!") along the goal card's foot, until
    /// the first press on the play button.</summary>
    internal SceneObject? tutorialRect;
    /// <summary>The card the waiting level shows over the arena: heading (number and par), name, and the stars.</summary>
    internal SceneObject? goalCard;
    internal Text? goalHeading, goalName, goalStars;
    internal SceneObject? mainMenuRect;
    internal SceneObject? inGameRect;
    public SceneObject? finishRect;
    internal SceneObject? coinImage;
    public Text? levelText;
    /// <summary>The round's own small label beside the level label, shown from the second round on.</summary>
    public Text? roundText;
    public Text? coinText;
    public Text? finishInfoText;
    internal SceneObject? effectImage;
    /// <summary>The paint meter's fill bar: it shows <see cref="paintMeter"/> every frame.</summary>
    public Image? paintImage;
    public readonly PaintMeter paintMeter = new();
    internal float paintDecreaseValue = 0.05f;
    internal float paintIncreaseValue = 0.02f;
    public Text? enemyCountText;
    internal Text? comboText;
    bool isTouch;
    bool effect;

    /// <summary>The hit flash is showing (a new hit while it shows changes nothing).</summary>
    public bool HitEffectShowing => effect;
    /// <summary>The finish screen's badge: a star after a win, a skull after a loss.</summary>
    internal Image? finishBadge;
    /// <summary>The card in the middle of the finish screen, where the features add what a run earned.</summary>
    internal SceneObject? finishCard;
    double effectUntil;

    readonly PanelFade finishFade = new();

    internal IHero? Player => _player;
    internal bool IsTouch => isTouch;
    internal bool Effect => effect;

    protected override void Awake()
    {
        Singleton.Claim(ref instance, this);
        mainMenuRect?.SetActive(true);
    }

    protected override void Update()
    {
        // The keys that end a run at once are for developers only: a player's F (fullscreen?) must not fail a level.
        if (Scene.Options.DeveloperKeys)
        {
            if (Input.KeyDown(Key.C)) game?.LevelComplete();
            if (Input.KeyDown(Key.F)) game?.LevelFail();
        }
        if (Input.PointerDown) isTouch = true;
        if (Input.PointerUp) isTouch = false;
        // A flash whose owner went away mid-flash (its routine stopped) would stay on for good: end it on time.
        if (effect && Time.TimeAsDouble > effectUntil + 0.1)
        {
            effectImage?.SetActive(false);
            effect = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (game == null || !game.isGameRunning)
        {
            paintMeter.Value = 1f;
            return;
        }
        if (_player is not { IsDestroyed: false } || _player.Object.IsDestroyScheduled)
            _player = levels?.player?.GetComponent<IHero>();
        if (!isTouch) PaintController(0f);
    }

    /// <summary>Drains the meter to 1 − <paramref name="decrease"/> while the finger paints, refills it while the finger is up.</summary>
    public void PaintController(float decrease)
    {
        if (isTouch)
        {
            if (_player == null || !_player.IsAiming || _player.WaitsForInput) return;
            if (paintMeter.Value > 0f) paintMeter.Value = 1f - decrease;
        }
        else
        {
            float v = paintMeter.Value;
            paintMeter.Value = v < 1f ? v + paintIncreaseValue : 1f;
        }
    }

    // ---- what play tells the screen

    PaintMeter IHud.Paint => paintMeter;
    float IHud.PaintCostPerMark => paintDecreaseValue;

    public void ShowCoins(int total)
    {
        if (coinText == null) return;
        var text = CountText.Of(total);
        coinText.Value = text;
        // The counter's box holds three digits at its own size; a longer count is set smaller so it keeps off the coin.
        coinFontSize ??= coinText.FontSize;
        coinText.FontSize = text.Length <= CoinDigitsAtFullSize ? coinFontSize.Value : coinFontSize.Value * CoinDigitsAtFullSize / text.Length;
    }

    const int CoinDigitsAtFullSize = 3;
    float? coinFontSize;

    public void ShowLevel(string label)
    {
        if (levelText != null) levelText.Value = label;
    }

    public void ShowRound(int round)
    {
        bool shown = round >= 2;
        if (roundText != null)
        {
            roundText.Value = "Round " + round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            roundText.Object.Parent?.SetActive(shown);
        }
        // The level pill makes room for the round's beside it.
        if (levelText?.Object.Parent?.GetComponent<RectTransform>() is { } pill)
        {
            pill.SizeDelta = new Vector2(shown ? HudBuilder.LevelPillBesideRound : HudBuilder.LevelPillWidth, pill.SizeDelta.Y);
            pill.AnchoredPosition = new Vector2(shown ? HudBuilder.LevelPillX : 0f, pill.AnchoredPosition.Y);
            if (levelText.GetComponent<RectTransform>() is { } label) label.SizeDelta = new Vector2(pill.SizeDelta.X - 20f, label.SizeDelta.Y);
        }
    }

    public void ShowEnemies(int knockedOut, int all)
    {
        if (enemyCountText != null) enemyCountText.Value = CountText.Fraction(knockedOut, all);
    }

    public Transform? ShowCombo(int count)
    {
        if (comboText == null) return null;
        comboText.Value = CountText.Times(count);
        var t = comboText.Transform;
        t.LocalScale = Vector3.Zero;
        comboText.Object.SetActive(true);
        return t;
    }

    public void HideCombo() => comboText?.Object.SetActive(false);

    public void HideInGame() => inGameRect?.SetActive(false);

    public bool GoalShowing => goalCard.Exists() && goalCard!.ActiveSelf;

    /// <summary>The goal card with these lines (the stars' line in rich text), as tall as the hint at its foot needs.</summary>
    public void ShowGoal(string heading, string name, string stars)
    {
        if (goalHeading != null) goalHeading.Value = heading;
        if (goalName != null) goalName.Value = name;
        if (goalStars != null) goalStars.Value = stars;
        if (goalCard?.GetComponent<RectTransform>() is { } card)
            card.SizeDelta = new Vector2(card.SizeDelta.X, HudBuilder.GoalHeight + (tutorialRect is { ActiveSelf: true } ? HudBuilder.GoalHint : 0f));
        goalCard?.SetActive(true);
    }

    public void HideGoal() => goalCard?.SetActive(false);

    /// <summary>The coin icon's place in screen pixels: its rectangle's pivot, or its transform without one.</summary>
    public Vector2 CoinCounter
    {
        get
        {
            if (coinImage == null) return Vector2.Zero;
            var rect = coinImage.GetComponent<RectTransform>();
            if (rect != null) return rect.Position;
            var p = coinImage.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void TapToPlayButtonClick()
    {
        tutorialRect?.SetActive(false);
        game?.StartGame();
        // Screen switch: the menu gives way to the in-game HUD; what the ready view put away is back for next time.
        ShowMainMenu();
        mainMenuRect?.SetActive(false);
        inGameRect?.SetActive(true);
    }

    /// <summary>NEXT LEVEL: the next level is stored and built; the run starts from the play button of the ready view.</summary>
    public void NextLevel()
    {
        levels?.IncreaseLevel();
        levels?.SetLevel();
        LeaveFinish();
        ShowReady();
    }

    /// <summary>RETRY (and the R key): the same level built again, waiting at the play button of the ready view.</summary>
    public void RestartGame()
    {
        levels?.SetLevel();
        LeaveFinish();
        ShowReady();
    }

    /// <summary>The finish screen's MENU: the level that comes next (the next one after a win, the same after a
    /// loss) is built behind the whole main menu.</summary>
    public void MenuButtonClick()
    {
        if (game?.Outcome is { Won: true }) NextLevel(); else RestartGame();
        ShowMainMenu();
    }

    readonly List<SceneObject> hiddenForReady = new();

    /// <summary>True while the main menu is cut down to the play button (after NEXT LEVEL or RETRY).</summary>
    public bool IsReadyView { get; private set; }

    /// <summary>The light view over the arena after NEXT LEVEL or RETRY: only the play button of the main menu (the
    /// top bar stays), so the player looks at the new level and starts it with one press, Enter or Space.</summary>
    public void ShowReady()
    {
        if (mainMenuRect == null) return;
        mainMenuRect.SetActive(true);
        if (IsReadyView) return;
        IsReadyView = true;
        var menu = mainMenuRect.Transform;
        for (int i = 0; i < menu.ChildCount; i++)
        {
            var child = menu.GetChild(i).Object;
            if (ReferenceEquals(child, tapToPlayButton) || !child.ActiveSelf) continue;
            child.SetActive(false);
            hiddenForReady.Add(child);
        }
    }

    /// <summary>The whole main menu: title, settings, the row of modes, whatever the ready view had put away.</summary>
    public void ShowMainMenu()
    {
        if (IsReadyView)
        {
            IsReadyView = false;
            for (int i = 0; i < hiddenForReady.Count; i++) if (hiddenForReady[i].Exists()) hiddenForReady[i].SetActive(true);
            hiddenForReady.Clear();
        }
        if (game is not { isGameRunning: true }) mainMenuRect?.SetActive(true);
    }

    /// <summary>After a rebuild the finish screen is hidden and made transparent again so its next fade shows.</summary>
    void LeaveFinish()
    {
        finishFade.Stop(Tweens);
        if (finishRect != null)
        {
            var group = finishRect.GetComponent<CanvasGroup>();
            if (group != null) group.Alpha = 0f;
            finishRect.SetActive(false);
        }
        inGameRect?.SetActive(false);
        comboText?.Object.SetActive(false);
        if (effectImage != null) { effectImage.SetActive(false); effect = false; }
        // A run ended from the keyboard in the middle of an aim would leave the new level in slow motion.
        GameSpeed.Set(Time, 1f);
    }

    public void OpenFinishRect(bool isSuccess)
    {
        if (isSuccess)
        {
            if (finishInfoText != null) finishInfoText.Value = "Congratulations";
            retryLevelButton?.SetActive(false);
            nextLevelButton?.SetActive(true);
        }
        else
        {
            if (finishInfoText != null) finishInfoText.Value = "Fail";
            retryLevelButton?.SetActive(true);
            nextLevelButton?.SetActive(false);
        }
        if (finishBadge != null)
        {
            finishBadge.Sprite = isSuccess ? Sprites.Star : Sprites.Skull;
            finishBadge.Color = isSuccess ? Rgba.Yellow : new Rgba(255, 120, 110);
        }
        // A win's card holds the stars over the message, a loss's only the badge: it is as tall as what it holds, so
        // it finds room beside the hero and the enemies.
        if (finishCard?.GetComponent<RectTransform>() is { } card)
            card.SizeDelta = new Vector2(card.SizeDelta.X, isSuccess ? HudBuilder.FinishCardWin : HudBuilder.FinishCardFail);
        if (finishInfoText?.GetComponent<RectTransform>() is { } info)
            info.AnchoredPosition = new Vector2(info.AnchoredPosition.X, -(isSuccess ? HudBuilder.FinishInfoY : HudBuilder.FinishInfoFailY));
        Scene.Sounds.Play(isSuccess ? SoundCue.Win : SoundCue.Lose);
        inGameRect?.SetActive(false);
        var group = finishRect?.GetComponent<CanvasGroup>();
        if (group != null) finishFade.Start(Tweens, group, FinishFadeSeconds);
        finishRect?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (paintImage != null) paintImage.FillAmount = paintMeter.Value;
        finishFade.Carry(Time.DeltaTime);
        // The flash burns bright and dies away quickly: a hit landed, not a hit taken.
        if (effect && effectImage?.GetComponent<CanvasGroup>() is { } glow)
        {
            float t = Math.Clamp((float)(1.0 - (effectUntil - Time.TimeAsDouble) / 0.4), 0f, 1f);
            glow.Alpha = (1f - t) * (1f - t);
        }
    }

    /// <summary>How long the hit flash shows.</summary>
    public const float HitEffectSeconds = 0.4f;

    public IEnumerator HitEffect()
    {
        if (!ShowHitEffect()) yield break;
        yield return Wait.Seconds(HitEffectSeconds);
        HideHitEffect();
    }

    /// <summary>The flash comes on, unless it already shows (false then).</summary>
    public bool ShowHitEffect()
    {
        if (effect) return false;
        effect = true;
        effectUntil = Time.TimeAsDouble + HitEffectSeconds;
        effectImage?.SetActive(true);
        return true;
    }

    public void HideHitEffect()
    {
        effectImage?.SetActive(false);
        effect = false;
    }
}
