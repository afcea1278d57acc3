using System.Collections;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Hud;

namespace Brolly.Game.Versus;

/// <summary>
/// A small versus mode over the single-player level: pick a country, wait for an opponent, count down, play the level;
/// clearing it wins, failing it hands the win to the opponent. The first match starts with
/// <see cref="IoCanvasManager.RestartGame"/>, later ones with <see cref="IoCanvasManager.NextLevel"/>.
/// </summary>
public sealed class VersusMode : Behaviour
{
    internal SceneObject? screens;
    internal IoCanvasManager? io;
    internal Image? myFlag, barFlag, opponentFlag;
    internal Text? matchText;

    internal string opponentName { get; private set; } = "";
    /// <summary>The run a match plays and the single-player screen it hides, handed over by each main scene built
    /// (the versus screens outlive a scene change).</summary>
    internal GameManager? game;
    internal CanvasManager? hud;
    public int Matches { get; private set; }
    public bool InMatch { get; private set; }
    /// <summary>The last match's outcome: null before any, then whether the player won.</summary>
    public bool? LastWon { get; private set; }

    /// <summary>The main-menu button. The start panel shows once; later visits go straight to a match.</summary>
    public void Open()
    {
        if (screens == null || io == null) return;
        hud?.mainMenuRect?.SetActive(false);
        bool again = io.NickWrited;
        screens.SetActive(true);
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
        opponentName = names.Count > 0 ? names[Random.Range(0, names.Count)] : "Rival";
        int country = io.countryDropDown?.Value ?? 0;
        int theirs = (country + 1 + Random.Range(0, VersusBuilder.Countries.Length - 1)) % VersusBuilder.Countries.Length;
        Paint(barFlag, country);
        Paint(opponentFlag, theirs);
        if (matchText != null) matchText.Value = $"{io.nickInputFieldText?.Value ?? "You"}  vs  {opponentName}";
        StopRoutine("Match");
        StartRoutine(Match());
    }

    static void Paint(Image? flag, int country)
    {
        if (flag == null) return;
        flag.Color = VersusBuilder.Countries[country].color;
        flag.Accent = VersusBuilder.Countries[country].accent;
    }

    IEnumerator Match()
    {
        InMatch = true;
        var io = this.io!;
        var waiting = io.StartRoutine(io.WaitingForOppenent());
        // "GO !" is up once the countdown has cleared the waiting flag.
        while (waiting.IsRunning && game is { waitIOPlayer: true }) yield return null;
        var canvas = hud;
        canvas?.mainMenuRect?.SetActive(false);
        canvas?.tutorialRect?.SetActive(false);
        canvas?.inGameRect?.SetActive(true);
        if (Matches == 0) io.RestartGame(); else io.NextLevel();
        Matches++;
        while (game is { isGameRunning: true }) yield return null;
        bool won = game?.Outcome is { Won: true };
        LastWon = won;
        yield return Wait.Seconds(0.8f);
        io.OpenFinishRect(won, won ? io.nickInputFieldText?.Value ?? "You" : opponentName, (won ? barFlag : opponentFlag)!);
        InMatch = false;
    }

    /// <summary>The winner screen's buttons: the level moves on after a win and is rebuilt after a loss, then the next
    /// match is found.</summary>
    public void NextMatch()
    {
        if (InMatch) return;
        Rebuild();
        FindMatch();
    }

    /// <summary>Back to the main menu; a match in progress ends without a report.</summary>
    public void Close()
    {
        StopRoutine("Match");
        if (io != null)
        {
            io.StopAllRoutines();
            if (this.game is { } game)
            {
                game.waitIOPlayer = false;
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
        hud?.mainMenuRect?.SetActive(true);
    }

    void Rebuild()
    {
        var canvas = hud;
        if (canvas == null || LastWon == null) return;
        if (LastWon == true) canvas.NextLevel(); else canvas.RestartGame();
        // Versus comes and goes through the whole main menu, never the single-player ready view.
        canvas.ShowMainMenu();
        LastWon = null;
    }

    void HideFinish()
    {
        var f = io?.finishRect;
        if (f == null) return;
        Tweens.RemoveFor(f);
        if (f.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0f;
        f.SetActive(false);
    }
}
