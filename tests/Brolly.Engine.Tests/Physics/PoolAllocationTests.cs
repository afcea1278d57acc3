using System.Numerics;
using Brolly.Engine;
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
}
