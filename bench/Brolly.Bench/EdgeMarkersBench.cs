using BenchmarkDotNet.Attributes;
using Brolly.Engine.Scenes;

namespace Brolly.Bench;

/// <summary>
/// What the edge markers cost a frame at their busiest: twelve chasers coming from out of view, each with its arrow
/// following and beating, against the same frames with the markers switched off. One operation is one 1/60 s frame
/// of the real game scene, headless (540 × 960).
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
        // Twelve chasers in the dark behind the hero, in three rows of four: it takes them over two seconds to arrive.
        var enemies = new List<string>();
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
                enemies.Add($$"""{ "x": {{-4.5f + i * 3f}}, "z": {{-9f - row * 1.2f}} }""");
        (scene, var refs) = OneLevel.Build("markers", $$"""
            { "name": "Behind", "arena": { "width": 14, "back": 12, "length": 40 },
              "enemies": [ {{string.Join(", ", enemies)}} ], "obstacles": [],
              "gate": { "z": 34 }, "finish": { "z": 37 } }
            """, out dir);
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
        OneLevel.Remove(scene, dir);
    }
}
