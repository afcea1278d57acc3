using System.Globalization;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Campaign;

/// <summary>
/// The levels as a campaign: every win is given its stars against the level's par, the best stars and fewest throws
/// of each level are saved, and the win screen shows them (with a note when a round of the levels is done).
/// </summary>
public sealed class CampaignTracker : Behaviour
{
    internal LevelLibrary? library;
    /// <summary>The run whose wins are recorded and the level in play, handed over by the main scene.</summary>
    internal GameManager? game;
    internal LevelManager? levels;
    internal FinishStars? finishStars;
    /// <summary>The finish screen's single badge (a skull after a loss); the stars take its place after a win.</summary>
    internal Image? finishBadge;

    public CampaignProgress Progress { get; private set; } = null!;
    /// <summary>Stars of the last win (0 after a loss or before any run).</summary>
    public int LastStars { get; private set; }
    /// <summary>Raised after a win's result is saved: level index, stars, throws.</summary>
    public event Action<int, int, int>? Recorded;

    /// <summary>The line that says what a level brings in, shown for a while as its run starts.</summary>
    internal Text? introText;
    public const float IntroSeconds = 4f;
    bool wasRunning;
    float introLeft;

    GameManager? subscribed;

    protected override void Awake() => Progress = new CampaignProgress(Settings, Log);

    protected override void Update()
    {
        if (!ReferenceEquals(game, subscribed))
        {
            if (subscribed != null) subscribed.LevelEnded -= OnLevelEnded;
            subscribed = game;
            if (game != null) game.LevelEnded += OnLevelEnded;
        }
        bool running = game is { isGameRunning: true };
        if (running && !wasRunning && levels != null && LevelOf(levels.level)?.intro is { } intro && introText != null)
        {
            introText.Value = intro;
            introText.Object.Parent?.SetActive(true);
            introLeft = IntroSeconds;
        }
        wasRunning = running;
        if (introLeft > 0 && (introLeft -= Time.UnscaledDeltaTime) <= 0 || !running) introText?.Object.Parent?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.LevelEnded -= OnLevelEnded;
        subscribed = null;
    }

    /// <summary>Level files in a round (the tutorial is not played again after the first).</summary>
    public int LevelFiles => levels?.levelPrefabList.Count ?? library?.Levels.Count ?? 0;

    /// <summary>Indexes of the first round: the tutorial and every level file once.</summary>
    public int FirstRoundLength => LevelFiles + 1;

    public LevelData? LevelOf(int index)
    {
        if (library == null) return null;
        if (index <= 0) return library.Tutorial;
        return library.Levels.Count == 0 ? null : library.Levels[index % library.Levels.Count];
    }

    public int ParOf(int index) => LevelOf(index)?.Par ?? 1;

    void OnLevelEnded(LevelOutcome outcome)
    {
        if (!outcome.Won)
        {
            LastStars = 0;
            finishStars?.Hide();
            finishBadge?.Object.SetActive(true);
            return;
        }
        int par = ParOf(outcome.Level);
        int stars = Stars.For(outcome.Throws, par);
        int? before = Progress.FewestThrows(outcome.Level);
        Progress.RecordWin(outcome.Level, outcome.Throws, stars);
        LastStars = stars;
        string detail = Detail(outcome.Throws, par, before);
        string? note = Rounds.IsLastOfRound(outcome.Level, LevelFiles) ? Rounds.NextRoundNote(outcome.Level, LevelFiles) : null;
        finishBadge?.Object.SetActive(false);
        finishStars?.Show(stars, detail, note);
        Recorded?.Invoke(outcome.Level, stars, outcome.Throws);
    }

    static string Detail(int throws, int par, int? before)
    {
        string t = throws.ToString(CultureInfo.InvariantCulture) + (throws == 1 ? " throw" : " throws");
        string p = "par " + par.ToString(CultureInfo.InvariantCulture);
        if (before is { } b && throws < b) return $"{t} \u2022 {p} \u2022 new best!";
        if (before is { } old) return $"{t} \u2022 {p} \u2022 best {old.ToString(CultureInfo.InvariantCulture)}";
        return $"{t} \u2022 {p}";
    }
}
