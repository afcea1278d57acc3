using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Levels;

namespace Brolly.Bench;

/// <summary>Cost of one frame (one 0.02 s physics step) with a pool of inactive bodies beside one awake body.
/// The pool should cost nothing: parked bodies are out of every per-step list and have no shapes in Jitter.</summary>
[MemoryDiagnoser]
public class PhysicsPoolBench
{
    Scene scene = null!;

    [Params(0, 1000)]
    public int InactiveBodies;

    [GlobalSetup]
    public void Setup()
    {
        scene = PhysicsScenes.WithGround();
        var mover = scene.CreateObject("awake", new Vector3(0, 1, 0));
        mover.AddComponent<SphereCollider>();
        var b = mover.AddComponent<Rigidbody>();
        b.UseGravity = false;
        b.Velocity = new Vector3(0.5f, 0, 0);
        for (int i = 0; i < InactiveBodies; i++)
        {
            var o = PhysicsScenes.Coin(scene, i, new Vector3(i % 30 - 15, 1 + i / 30 * 0.3f, 3));
            o.SetActive(false);
        }
        for (int i = 0; i < 10; i++) scene.Frame(0.02f);
    }

    [Benchmark]
    public void Frame() => scene.Frame(0.02f);

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}

/// <summary>300 coins (small boxes with bodies) dropped onto a ground: the cost per step while they fall and
/// tumble, and once they rest (asleep).</summary>
[MemoryDiagnoser]
public class PhysicsCoinsBench
{
    const int Coins = 300;
    const int FallSteps = 75;
    Scene falling = null!, resting = null!;

    /// <summary>Solver substeps per step (the world's default is 2).</summary>
    [Params(1, 2)]
    public int Substeps;

    Scene Drop()
    {
        var s = PhysicsScenes.WithGround();
        s.Physics.SubstepCount = Substeps;
        for (int i = 0; i < Coins; i++)
            PhysicsScenes.Coin(s, i, new Vector3(i % 10 * 0.8f - 4f, 1f + i / 100 * 0.8f, i / 10 % 10 * 0.8f - 4f));
        s.Frame(0.02f);   // the first step builds the Jitter bodies; not part of the measurement
        return s;
    }

    [IterationSetup(Target = nameof(Falling))]
    public void SetupFalling() => falling = Drop();

    [IterationCleanup(Target = nameof(Falling))]
    public void CleanupFalling() => falling.Dispose();

    /// <summary>The first 1.5 s after the drop: falling, landing, settling.</summary>
    [Benchmark(OperationsPerInvoke = FallSteps)]
    public void Falling()
    {
        for (int i = 0; i < FallSteps; i++) falling.Frame(0.02f);
    }

    [GlobalSetup(Target = nameof(Resting))]
    public void SetupResting()
    {
        resting = Drop();
        for (int i = 0; i < 600; i++) resting.Frame(0.02f);
    }

    [Benchmark]
    public void Resting() => resting.Frame(0.02f);

    [GlobalCleanup(Target = nameof(Resting))]
    public void CleanupResting() => resting.Dispose();
}

/// <summary>The trigger pass: 300 static coin triggers and a kinematic player walking through them.</summary>
[MemoryDiagnoser]
public class PhysicsTriggerBench
{
    Scene scene = null!;
    Transform player = null!;
    float x = -5f;

    [GlobalSetup]
    public void Setup()
    {
        scene = PhysicsScenes.WithGround();
        for (int i = 0; i < 300; i++)
        {
            var c = scene.CreateObject("coin" + i, new Vector3(i % 20 - 10, 0.5f, i / 20 - 7));
            c.Layer = Layers.Coin;
            var col = c.AddComponent<SphereCollider>();
            col.Radius = 0.3f;
            col.IsTrigger = true;
        }
        var p = scene.CreateObject("player", new Vector3(x, 0.9f, 0));
        p.Layer = Layers.Player;
        p.AddComponent<CapsuleCollider>().Radius = 0.4f;
        p.AddComponent<Rigidbody>().IsKinematic = true;
        player = p.Transform;
        for (int i = 0; i < 10; i++) scene.Frame(0.02f);
    }

    [Benchmark]
    public void Frame()
    {
        x += 0.1f;
        if (x > 5f) x = -5f;
        player.Position = new Vector3(x, 0.9f, 0);
        scene.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}

static class PhysicsScenes
{
    public static Scene WithGround()
    {
        var s = new Scene();
        var g = s.CreateObject("ground", new Vector3(0, -0.5f, 0));
        g.Layer = Layers.Ground;
        g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return s;
    }

    public static SceneObject Coin(Scene s, int i, Vector3 pos)
    {
        var o = s.CreateObject("coin" + i, pos);
        o.Layer = Layers.Coin;
        o.Transform.LocalEulerAngles = new Vector3(i * 7 % 40, i * 13 % 360, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.08f, 0.4f);
        o.AddComponent<Rigidbody>().Mass = 0.1f;
        return o;
    }
}
