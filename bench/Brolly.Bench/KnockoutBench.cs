using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brolly.Engine.Scenes;
using Brolly.Game.Enemies;
using Brolly.Game.Flow;

namespace Brolly.Bench;

/// <summary>
/// The busiest moment of play for the simulation: five enemies knocked out at once, 75 coins scattering and flying
/// to the counter, five fracture bodies (or five ragdolls) under physics. One operation is one 1/60 s frame of the
/// real game scene, headless, during the two seconds after the knock-out; <see cref="KnockoutFrame"/> is the frame of
/// the knock-out itself, the five of them at once (the bodies' pieces or ragdolls coming into play).
/// Run: dotnet run -c Release --project bench/Brolly.Bench -- --filter *Knockout*
/// </summary>
[MemoryDiagnoser]
public class KnockoutBench
{
    public const int FramesMeasured = 120;

    [Params(false, true)]
    public bool Ragdoll { get; set; }

    Scene scene = null!;
    string dir = "";

    [IterationSetup(Target = nameof(FrameAfterKnockout))]
    public void Setup()
    {
        Build();
        foreach (var e in LevelManager.instance!.enemyList) e.GetComponent<EnemyDisplay>()!.Dead(Ragdoll);
        scene.Frame(1f / 60f);
    }

    [IterationSetup(Target = nameof(KnockoutFrame))]
    public void SetupStanding() => Build();

    void Build()
    {
        (scene, _) = OneLevel.Build("knockout", """
            { "name": "Knockout", "arena": { "width": 14, "back": 4, "length": 30 },
              "enemies": [ { "x": -4, "z": 10, "detectDistance": 1 }, { "x": -2, "z": 11, "detectDistance": 1 },
                           { "x": 0, "z": 10, "detectDistance": 1 }, { "x": 2, "z": 11, "detectDistance": 1 },
                           { "x": 4, "z": 10, "detectDistance": 1 } ],
              "obstacles": [ { "x": 0, "z": 6, "breakable": true } ],
              "gate": { "z": 24 }, "finish": { "z": 27 } }
            """, out dir);
        GameManager.instance!.StartGame();
        scene.Frame(1f / 60f);
        var levels = LevelManager.instance!;
        // Keep the character out of every enemy's way so nothing ends the run during the measurement.
        levels.player!.Transform.Position = new Vector3(0, 0, -3);
    }

    [Benchmark(OperationsPerInvoke = FramesMeasured)]
    public void FrameAfterKnockout()
    {
        for (int i = 0; i < FramesMeasured; i++) scene.Frame(1f / 60f);
    }

    [Benchmark]
    public void KnockoutFrame()
    {
        foreach (var e in LevelManager.instance!.enemyList) e.GetComponent<EnemyDisplay>()!.Dead(Ragdoll);
        scene.Frame(1f / 60f);
    }

    [IterationCleanup]
    public void Cleanup() => OneLevel.Remove(scene, dir);
}
