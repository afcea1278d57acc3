using BenchmarkDotNet.Attributes;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Player;
using Brolly.Game.Root;

namespace Brolly.Bench;

/// <summary>
/// What keeping the HUD's cards off play costs a frame: the fail screen of the shipped level with the most enemies,
/// every enemy standing round the hero, one operation one 1/60 s frame of the real game scene, headless. Off: the
/// placement switched off; Settled: the card found its place and only checks it; Searching: the card looks for its
/// place anew every frame, the most it can cost (as when something keeps walking under it).
/// Run: dotnet run -c Release --project bench/Brolly.Bench -- --filter *HudPlacement*
/// </summary>
[MemoryDiagnoser]
public class HudPlacementBench
{
    public const int FramesMeasured = 60;

    public enum Mode { Off, Settled, Searching }

    [Params(Mode.Off, Mode.Settled, Mode.Searching)]
    public Mode Placement { get; set; }

    Scene scene = null!;
    List<ClearSpot> spots = new();

    [GlobalSetup]
    public void Setup()
    {
        var library = LevelLibrary.Load();
        int busiest = 1;
        for (int i = 1; i < library.Levels.Count; i++)
            if (library.Levels[i].enemies.Count > library.Levels[busiest].enemies.Count) busiest = i;
        scene = new Scene(new SceneOptions { Seed = 3 });
        scene.Settings.SetInt("Level", busiest);
        scene.Settings.SetInt("TutorialStep", 99);
        MainScene.Build(scene, library);
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        GameManager.instance!.StartGame();
        scene.Frame(1f / 60f);
        LevelManager.instance!.player!.GetComponent<PlayerDisplay>()!.Dead();
        for (int i = 0; i < 90; i++) scene.Frame(1f / 60f);
        spots = scene.FindAll<ClearSpot>();
        if (Placement == Mode.Off) foreach (var s in spots) s.Enabled = false;
    }

    [Benchmark(OperationsPerInvoke = FramesMeasured)]
    public void FailScreenFrame()
    {
        for (int i = 0; i < FramesMeasured; i++)
        {
            if (Placement == Mode.Searching)
                foreach (var s in spots)
                    if (s.Enabled) { s.Enabled = false; s.Enabled = true; }
            scene.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
