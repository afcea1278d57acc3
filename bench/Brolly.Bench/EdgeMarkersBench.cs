using BenchmarkDotNet.Attributes;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Root;

namespace Brolly.Bench;

/// <summary>
/// What the edge markers cost a frame at their busiest: twelve chasers coming from out of view, each with its arrow
/// following and beating, against the same frames with the markers switched off. One operation is
/// one 1/60 s frame of the real game scene, headless, at 1080 × 1920.
/// Run: dotnet run -c Release --project bench/Brolly.Bench -- --filter *EdgeMarkers*
/// </summary>
[MemoryDiagnoser]
public class EdgeMarkersBench
{
    public const int FramesMeasured = 60;

    [Params(false, true)]
    public bool Markers { get; set; }

    Scene scene = null!;
    string dir = "";

    [IterationSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "brolly-markers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shipped = LevelLibrary.DefaultDirectory;
        File.Copy(Path.Combine(shipped, "tuning.json"), Path.Combine(dir, "tuning.json"));
        File.Copy(Path.Combine(shipped, "tutorial.json"), Path.Combine(dir, "tutorial.json"));
        // Twelve chasers in the dark behind the hero, in three rows of four: it takes them over two seconds to arrive.
        var enemies = new List<string>();
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
                enemies.Add($$"""{ "x": {{-4.5f + i * 3f}}, "z": {{-9f - row * 1.2f}} }""");
        File.WriteAllText(Path.Combine(dir, "level01.json"), $$"""
            { "name": "Behind", "arena": { "width": 14, "back": 12, "length": 40 },
              "enemies": [ {{string.Join(", ", enemies)}} ], "obstacles": [],
              "gate": { "z": 34 }, "finish": { "z": 37 } }
            """);
        scene = new Scene(new SceneOptions { Seed = 3 });
        scene.Settings.SetInt("Level", 1);
        scene.Settings.SetInt("TutorialStep", 99);
        var refs = MainScene.Build(scene, LevelLibrary.Load(dir));
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        refs.Canvas.TapToPlayButtonClick();
        if (refs.EdgeMarkers is { } m) m.Enabled = Markers;
        for (int i = 0; i < 5; i++) scene.Frame(1f / 60f);
        if (Markers && refs.EdgeMarkers?.Showing != 12)
            throw new InvalidOperationException($"{refs.EdgeMarkers?.Showing} arrows showing, not 12");
    }

    [Benchmark(OperationsPerInvoke = FramesMeasured)]
    public void Frame()
    {
        for (int i = 0; i < FramesMeasured; i++) scene.Frame(1f / 60f);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
