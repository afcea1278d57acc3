using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;

namespace Brolly.Bench;

// Steady frames of the engine core. Each case builds its scene once and warms it up for two seconds, so a figure is
// one steady frame; the Allocated column must read 0 B (nothing here allocates in its own callbacks).

static class CoreScenes
{
    public const float Dt = 1f / 60f;

    public static Scene New() => new(new SceneOptions()) { CatchBehaviourErrors = true };

    public static Scene WarmedUp(this Scene s)
    {
        for (int i = 0; i < 120; i++) s.Frame(Dt);
        return s;
    }
}

/// <summary>A typical small behaviour: reads the clock and the input, nudges its object.</summary>
sealed class CoreDrifter : Behaviour
{
    float phase;

    protected internal override void Update()
    {
        phase += Time.DeltaTime;
        if (Input.PointerHeld) phase = 0;
        var p = Transform.LocalPosition;
        p.Y = MathF.Sin(phase) * 0.01f;
        Transform.LocalPosition = p;
    }

    protected internal override void FixedUpdate() => phase += 0f;
}

[MemoryDiagnoser]
public class CoreFrameBench
{
    Scene empty = null!, behaviours = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = CoreScenes.New().WarmedUp();
        behaviours = CoreScenes.New();
        for (int i = 0; i < 5000; i++)
        {
            // shallow hierarchies of ten, like a level's props
            var parent = i % 10 == 0 ? null : behaviours.Roots[^1].Transform;
            behaviours.CreateObject("o", new Vector3(i % 70, 0, i / 70), parent).AddComponent<CoreDrifter>();
        }
        behaviours.WarmedUp();
    }

    [GlobalCleanup]
    public void Cleanup() { empty.Dispose(); behaviours.Dispose(); }

    [Benchmark(Description = "empty scene")]
    public void Empty() => empty.Frame(CoreScenes.Dt);

    [Benchmark(Description = "5000 objects with behaviours")]
    public void Behaviours5000() => behaviours.Frame(CoreScenes.Dt);
}

[MemoryDiagnoser]
public class CoreRoutineBench
{
    sealed class Idle : Behaviour
    {
        public IEnumerator EveryFrame() { while (true) yield return null; }
        public IEnumerator Long() { yield return Wait.Seconds(1e9f); }
        public IEnumerator EveryStep() { while (true) yield return Wait.PhysicsStep; }
    }

    public enum Waiting { NextFrame, GameSeconds, PhysicsStep }

    [Params(Waiting.NextFrame, Waiting.GameSeconds, Waiting.PhysicsStep)]
    public Waiting Kind;

    Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = CoreScenes.New();
        // 10 000 routines on 1 000 owners, ten each
        for (int i = 0; i < 1000; i++)
        {
            var b = scene.CreateObject("r").AddComponent<Idle>();
            for (int k = 0; k < 10; k++)
                b.StartRoutine(Kind switch { Waiting.NextFrame => b.EveryFrame(), Waiting.GameSeconds => b.Long(), _ => b.EveryStep() });
        }
        scene.WarmedUp();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Description = "10000 routines waiting")]
    public void Routines10000() => scene.Frame(CoreScenes.Dt);
}

[MemoryDiagnoser]
public class CoreTweenBench
{
    Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = CoreScenes.New();
        // long enough to run for the whole measurement: move, rotate, scale and shake, a quarter each
        for (int i = 0; i < 10_000; i++)
        {
            var t = scene.CreateObject("t").Transform;
            switch (i % 4)
            {
                case 0: scene.Tweens.Move(t, new Vector3(100, 0, 0), 1e6f); break;
                case 1: scene.Tweens.LocalRotate(t, new Vector3(0, 170, 0), 1e6f); break;
                case 2: scene.Tweens.Scale(t, 3f, 1e6f); break;
                default: scene.Tweens.ShakePosition(t, 1e6f, 0.2f); break;
            }
        }
        scene.WarmedUp();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Description = "10000 running tweens")]
    public void Tweens10000() => scene.Frame(CoreScenes.Dt);
}
