using BenchmarkDotNet.Attributes;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.TestKit;
using Brolly.Lab;

namespace Brolly.Bench;

/// <summary>
/// Long-session costs on the real game scene, headless: one rebuild (next level and retry alternating, through the
/// finish screen's handlers, plus the two frames that destroy the old level and start the new one), and one frame
/// of random pointer and key input with the reliability invariants checked. The allocated column is per operation;
/// the growth over thousands of rebuilds is measured by `brolly-lab --soak N`.
/// Run: dotnet run -c Release --project bench/Brolly.Bench -- --filter *Soak*
/// </summary>
[MemoryDiagnoser]
public class SoakBench
{
    GameSession session = null!;
    InputMonkey monkey = null!;
    int rebuilds;

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Create(new SessionOptions { Seed = 5, Level = 1 });
        session.Frames(30);
        monkey = new InputMonkey(session, seed: 5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        monkey.Detach();
        session.Dispose();
    }

    [Benchmark]
    public void Rebuild()
    {
        var canvas = CanvasManager.instance!;
        if (++rebuilds % 2 == 1) canvas.NextLevel(); else canvas.RestartGame();
        session.Scene.Frame(HeadlessRunner.FrameTime);
        session.Scene.Frame(HeadlessRunner.FrameTime);
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void RandomInputFrame()
    {
        for (int i = 0; i < 60; i++)
        {
            monkey.BeforeFrame();
            session.Scene.Frame(HeadlessRunner.FrameTime);
            monkey.AfterFrame();
        }
    }
}
