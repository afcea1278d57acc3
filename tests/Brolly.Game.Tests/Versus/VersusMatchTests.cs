using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>The extras as a player reaches them in the real main scene: by tapping menu buttons and pressing keys.</summary>
public sealed class ExtrasGame
{
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public GameRefs Refs { get; }

    ExtrasGame(Scene scene)
    {
        Scene = scene;
        Host = new HeadlessHost(scene);
        Refs = MainScene.Build(scene, Library);
    }

    static LevelLibrary? library;
    public static LevelLibrary Library => library ??= LevelLibrary.Load();

    public static ExtrasGame Launch(int savedLevel = 1)
    {
        var scene = new Scene(new SceneOptions { Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        scene.CatchBehaviourErrors = false;
        scene.Settings.SetInt("Level", savedLevel);
        var g = new ExtrasGame(scene);
        g.Host.RunSeconds(0.4f);
        return g;
    }

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    /// <summary>Presses and releases the pointer over a screen element, as a finger would.</summary>
    public void Tap(string name) => Tap(Find(name));

    public void Tap(SceneObject element)
    {
        Assert.True(element.ActiveInHierarchy, $"'{element.Name}' is not on screen");
        var (min, size) = element.GetComponent<RectTransform>()!.ScreenRect;
        var at = min + size * 0.5f;
        Host.Run(1, (_, input) => input.PressPointer(at));
        Host.Run(1, (_, input) => input.ReleasePointer(at));
    }

    public void Key(Key key) => Host.Run(1, (_, input) => input.TapKey(key));

    public bool RunUntil(Func<bool> done, float seconds = 10f)
    {
        int frames = (int)(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++) { if (done()) return true; Host.Run(1); }
        return done();
    }
}

[Collection("game")]
public class VersusMatchTests
{
    [Fact]
    public void AMatchFromTheMenuCountsDownStartsTheRunAndCrownsTheWinner()
    {
        var g = ExtrasGame.Launch();
        Assert.False(g.Refs.Game.isGameRunning);
        g.Tap("VersusButton");
        var io = IoCanvasManager.instance!;
        Assert.True(io.startRect!.ActiveInHierarchy);
        Assert.False(g.Refs.MainMenu.ActiveSelf);
        Assert.True(g.Find("VersusCanvas").KeepAcrossSceneChanges);

        g.Tap("Country");
        Assert.Equal(1, io.countryDropDown!.Value);
        g.Tap("FindMatch");
        Assert.True(g.Refs.Game.waitIOPlayer);
        Assert.StartsWith("Waiting For Oppenent.", io.waitText!.Value);
        int pulses = g.Scene.Haptics.HeavyImpactCount;
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        Assert.Equal("GO !", io.waitText.Value);
        Assert.Equal(pulses + 4, g.Scene.Haptics.HeavyImpactCount);
        Assert.False(g.Refs.Game.waitIOPlayer);

        g.Key(Brolly.Engine.Key.C); // the developer key completes the level: the player wins
        Assert.True(g.RunUntil(() => io.finishRect!.ActiveSelf, 3f));
        Assert.Equal("Winner", io.finishInfoText!.Value);
        Assert.Equal("You", io.winnerName!.Value);
        Assert.Equal(VersusBuilder.Countries[1].color, io.winnerPlayerFlag!.Color);
        Assert.False(io.retryLevelButton!.ActiveSelf);
        g.Host.RunSeconds(2.1f);

        // The next match moves the level on and starts the next run with the versus next-level handler.
        int level = g.Refs.Levels.level;
        g.Tap("Next");
        Assert.Equal(level + 1, LevelManager.instance!.level);
        Assert.True(g.RunUntil(() => GameManager.instance!.isGameRunning, 8f));
        Assert.Equal(2, VersusMode.instance!.Matches);

        // Leaving mid-match ends the run without a report and brings the menu back.
        int reports = g.Scene.Analytics.Events.Count;
        g.Tap("Leave");
        Assert.False(GameManager.instance!.isGameRunning);
        Assert.Equal(reports, g.Scene.Analytics.Events.Count);
        Assert.True(CanvasManager.instance!.mainMenuRect!.ActiveSelf);
        Assert.False(io.startRect.ActiveInHierarchy);
    }

    [Fact]
    public void ALostMatchCrownsTheOpponentAndTheStartPanelDoesNotComeBack()
    {
        var g = ExtrasGame.Launch();
        g.Tap("VersusButton");
        g.Tap("FindMatch");
        Assert.True(g.RunUntil(() => g.Refs.Game.isGameRunning, 8f));
        var mode = VersusMode.instance!;
        g.Key(Brolly.Engine.Key.F); // the level fails
        var io = IoCanvasManager.instance!;
        Assert.True(g.RunUntil(() => io.finishRect!.ActiveSelf, 3f));
        Assert.Equal("Winner", io.finishInfoText!.Value);
        Assert.Equal(mode.opponentName, io.winnerName!.Value);
        Assert.Contains(mode.opponentName, VersusBuilder.Opponents);
        g.Tap("Menu");
        Assert.True(CanvasManager.instance!.mainMenuRect!.ActiveSelf);
        g.Tap("VersusButton");
        Assert.False(io.startRect!.ActiveSelf);
        Assert.True(g.Refs.Game.waitIOPlayer); // straight to the next match
    }
}
