using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.TestKit;
using static Brolly.Engine.Tests.BodyFixture;

namespace Brolly.Engine.Tests;

/// <summary>Counted bytes are the thread's own, but the physics library keeps some state per process: these tests run
/// with no other test of this assembly beside them.</summary>
[CollectionDefinition("allocation", DisableParallelization = true)]
public sealed class AllocationCollection;

/// <summary>Pooled bodies (coins, debris) readied at build time come into play, heap up on the ground and go
/// again without allocating: the physics frame of a throw makes no garbage.</summary>
[Collection("allocation")]
public class PoolAllocationTests
{
    static List<SceneObject> Pool(Scene s, string name, int count, float x)
    {
        var pool = new List<SceneObject>();
        var root = s.CreateObject(name, Vector3.Zero);
        for (int i = 0; i < count; i++)
        {
            var piece = Box(s, $"{name} {i}", new Vector3(x + i % 4 * 0.4f, 1f + i / 4 * 0.35f, i % 3 * 0.3f), new Vector3(0.3f));
            Body(piece);
            piece.Transform.SetParent(root.Transform, true);
            piece.SetActive(false);
            pool.Add(piece);
        }
        s.Physics.Prepare(root);
        return pool;
    }

    /// <summary>Shows the pool, lets it fall and heap up on the ground, hides it; the bytes this allocated.</summary>
    static long Throw(Scene s, List<SceneObject> pool, Vector3 push)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pool.Count; i++)
        {
            pool[i].SetActive(true);
            pool[i].GetComponent<Rigidbody>()!.AddForce(push, ForceMode.VelocityChange);
        }
        Run(s, 90);
        for (int i = 0; i < pool.Count; i++) pool[i].SetActive(false);
        Run(s, 2);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static readonly Vector3[] Pushes = { new(-0.5f, 1f, 0), new(0.5f, 2f, 0.5f) };

    [Fact]
    public void AReadiedPoolComesIntoPlayAndGoesAgainWithoutAllocating()
    {
        using var s = NewScene();
        Ground(s);
        // Another pool is thrown the same ways first, so that what is counted is the pool's own coming and going,
        // not code running for the first time.
        var warm = Pool(s, "warm", 24, -3f);
        var pieces = Pool(s, "pieces", 24, 1f);
        Run(s, 2);
        foreach (var push in Pushes) Throw(s, warm, push);

        foreach (var push in Pushes) Assert.Equal(0, Allocation.Fewest(3, () => Throw(s, pieces, push)));
        // and the pool thrown first, again
        foreach (var push in Pushes) Assert.Equal(0, Allocation.Fewest(3, () => Throw(s, warm, push)));
        // they did land in a heap: every piece at rest on the ground or on another
        for (int i = 0; i < pieces.Count; i++) Assert.InRange(pieces[i].Transform.Position.Y, 0.1f, 1.5f);
    }

    /// <summary>A character's capsule in play, sunk to nothing under the ground (a ball there) and grown back: the
    /// build readied its ball, so even the first time allocates nothing.</summary>
    [Fact]
    public void ACapsuleInPlayShrunkToABallAndGrownBackAllocatesNothingOnceReadied()
    {
        using var s = NewScene();
        Ground(s);
        var characters = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var o = s.CreateObject($"character {i}", new Vector3(-3 + 2 * i, 0, 0));
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.7f;
            capsule.Center = new Vector3(0, 0.85f, 0);
            Body(o, kinematic: true, gravity: false);
            characters.Add(o);
        }
        foreach (var o in characters) s.Physics.Prepare(o);
        Run(s, 2);

        int next = 0;
        long SinkAndRise()
        {
            var t = characters[next++].Transform;
            return Allocation.Of(() =>
            {
                for (int f = 10; f >= 0; f--) { t.LocalScale = new Vector3(f / 10f); Run(s, 1); }
                for (int f = 1; f <= 10; f++) { t.LocalScale = new Vector3(f / 10f); Run(s, 1); }
            });
        }
        // The first character runs the code for the first time; each of the others sinks once, counted.
        SinkAndRise();
        Assert.Equal(0, Allocation.Fewest(3, SinkAndRise));
        // and it did turn ball at the bottom and capsule again at the top
        var grown = characters[next - 1].GetComponent<CapsuleCollider>()!;
        Assert.InRange(grown.Bounds.max.Y - grown.Bounds.min.Y, 1.6f, 1.8f);
    }

    /// <summary>Jitter's solver for shapes sunk deep into each other makes its buffers the first time a thread needs
    /// it: a build readies them, so the first hard landing in play (a ragdoll, a heap) allocates nothing. Each try is
    /// a fresh thread, as the buffers are the thread's.</summary>
    [Fact]
    public void TheFirstDeepLandingOfAThreadAllocatesNothingOnceABuildIsReadied()
    {
        float lifted = 0;
        long Landing()
        {
            long bytes = -1;
            var thread = new Thread(() =>
            {
                using var s = NewScene();
                Ground(s);
                var root = s.CreateObject("pieces", Vector3.Zero);
                // one comes to rest on the ground, the other comes into play sunk a tenth of a metre into it
                var resting = Box(s, "resting", new Vector3(-1, 0.15f, 0), new Vector3(0.3f));
                var sunk = Box(s, "sunk", new Vector3(1, 0.05f, 0), new Vector3(0.3f));
                foreach (var o in new[] { resting, sunk })
                {
                    Body(o);
                    o.Transform.SetParent(root.Transform, true);
                    o.SetActive(false);
                }
                s.Physics.Prepare(root);
                Run(s, 2);
                resting.SetActive(true);
                Run(s, 5);
                bytes = Allocation.Of(() =>
                {
                    sunk.SetActive(true);
                    Run(s, 25);
                });
                lifted = sunk.Transform.Position.Y;
            });
            thread.Start();
            thread.Join();
            return bytes;
        }
        Assert.Equal(0, Allocation.Fewest(3, Landing));
        // it was pushed up out of the ground
        Assert.InRange(lifted, 0.12f, 0.2f);
    }
}
