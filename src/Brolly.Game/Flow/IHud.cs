using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Flow;

/// <summary>
/// The single-player screen as play tells it what to show: the run's labels, the paint meter, the enemy counter and
/// the combo, the knock-out flash and the finish screen. The HUD is the one that shows them; what plays calls these and
/// never writes the HUD's widgets itself.
/// </summary>
public interface IHud
{
    /// <summary>The paint left for the path being laid (the meter's fill shows it).</summary>
    PaintMeter Paint { get; }

    /// <summary>What one brush mark costs of a full meter.</summary>
    float PaintCostPerMark { get; }

    /// <summary>Drains the meter to 1 − <paramref name="decrease"/> while the finger paints (refills it while the
    /// finger is up).</summary>
    void PaintController(float decrease);

    void ShowCoins(int total);

    /// <summary>The level label: "Tutorial LEVEL", or "Level " and the level's number.</summary>
    void ShowLevel(string label);

    /// <summary>The round of the levels under way, in a small label of its own from the second round on.</summary>
    void ShowRound(int round);

    /// <summary>The enemy counter: how many are knocked out of how many.</summary>
    void ShowEnemies(int knockedOut, int all);

    /// <summary>Shows the combo label at <paramref name="count"/> (from nothing, for the caller to shake and swell);
    /// null when there is no label.</summary>
    Transform? ShowCombo(int count);

    void HideCombo();

    /// <summary>Puts the in-game panel away (the hero walks to the finish).</summary>
    void HideInGame();

    /// <summary>The finish screen after a won or lost run.</summary>
    void OpenFinishRect(bool isSuccess);

    /// <summary>The knock-out flash is showing (a new hit while it shows changes nothing).</summary>
    bool HitEffectShowing { get; }

    /// <summary>The flash comes on, unless it already shows (false then).</summary>
    bool ShowHitEffect();

    void HideHitEffect();

    /// <summary>Where on the screen the coin counter is, in pixels (coins fly there).</summary>
    Vector2 CoinCounter { get; }
}
