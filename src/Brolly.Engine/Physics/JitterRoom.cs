using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brolly.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter's own collections. Jitter starts each body's set of contacts empty, grows its step's
/// sorting lists, its contact table and its tree's free list to the most a world has needed, and makes arbiters and
/// islands only when its pools run dry; a level's first knock-out (pieces and coins landing at once) would pay for
/// all of that in play. Jitter has no call for it, so its fields are reached by name (checked when the accessors
/// are bound, no reflection at run time); in a Jitter without one of them no room is made and the collections grow
/// on first use as before.
/// </summary>
static class JitterRoom
{
    const BindingFlags Own = BindingFlags.NonPublic | BindingFlags.Instance;

    // The step's sorting lists and bags hold Jitter's own private types: reached by reflection, once per world.
    static readonly FieldInfo? SortedContacts = typeof(World).GetField("sortedContacts", Own);
    static readonly FieldInfo? Ranges = typeof(World).GetField("islandRanges", Own);
    static readonly FieldInfo? SortedSmall = typeof(World).GetField("sortedSmallConstraints", Own);
    static readonly FieldInfo? SortedConstraints = typeof(World).GetField("sortedConstraints", Own);
    static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Own);
    static readonly FieldInfo? Deferred = typeof(World).GetField("deferredArbiters", Own);
    static readonly FieldInfo? Moved = typeof(DynamicTree).GetField("movedProxies", Own);
    static readonly PropertyInfo? ContactsRoom = Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+ContactEntry, Jitter2]]")?.GetProperty("Capacity");
    static readonly PropertyInfo? RangesRoom = Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+IslandRange, Jitter2]]")?.GetProperty("Capacity");
    static readonly PropertyInfo? SmallRoom = Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+SmallConstraintEntry, Jitter2]]")?.GetProperty("Capacity");
    static readonly PropertyInfo? ConstraintsRoom = Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+ConstraintEntry, Jitter2]]")?.GetProperty("Capacity");
    static readonly FieldInfo? Shards = Type.GetType("Jitter2.DataStructures.ShardedDictionary`2[[Jitter2.Dynamics.ArbiterKey, Jitter2],[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")?.GetField("dictionaries", Own);
    static readonly MethodInfo? ArbiterBagRoom = Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")?.GetMethod("EnsureCapacity", Own);
    static readonly FieldInfo? Broken = typeof(World).GetField("brokenArbiters", Own);
    static readonly MethodInfo? HandleBagRoom = Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Unmanaged.JHandle`1[[Jitter2.Dynamics.ContactData, Jitter2]], Jitter2]], Jitter2")?.GetMethod("EnsureCapacity", Own);
    static readonly MethodInfo? ProxyBagRoom = Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Collision.IDynamicTreeProxy, Jitter2]], Jitter2")?.GetMethod("EnsureCapacity", Own);

    // Bodies an island holds without growing: a heap of debris touching each other is one island.
    const int IslandRoom = 32;

    static bool missing;

    /// <summary>Room for <paramref name="contacts"/> touching shapes on the body and <paramref name="connections"/>
    /// moving bodies joined to it (a static body keeps none), and in its island for a heap (a moving body's).</summary>
    public static void ForBody(RigidBody body, int contacts, int connections, bool island)
    {
        if (missing) return;
        try
        {
            Contacts(body).EnsureCapacity(contacts);
            Connections(body).EnsureCapacity(connections);
            if (island) IslandBodies(body.Island).EnsureCapacity(IslandRoom);
        }
        catch (Exception ex) when (ex is MissingMemberException or NotSupportedException) { missing = true; }
    }

    // Whether this thread's penetration solver has its buffers.
    [ThreadStatic] static bool solverReady;

    /// <summary>Room for <paramref name="bodies"/> bodies in play and <paramref name="pairs"/> touching pairs: the
    /// step's lists, the contact table, the tree's free list, and the arbiter and island pools topped up.</summary>
    public static void ForWorld(World world, int bodies, int pairs)
    {
        if (!solverReady)
        {
            // Jitter's solver for shapes sunk deep into each other keeps buffers per thread (about 35 KB) and makes
            // them the first time it is needed: a ragdoll or a heap landing hard in play. One collision test of two
            // overlapping balls makes them now, on the thread that builds, which is the one that steps.
            solverReady = true;
            var ball = new SupportPrimitives.Sphere(0.5f);
            NarrowPhase.Collision(ball, ball, JQuaternion.Identity, new JVector(0.1f, 0, 0), out _, out _, out _, out _);
        }
        if (missing) return;
        try
        {
            var pool = ArbiterPool(world);
            pool.EnsureCapacity(pairs);
            while (pool.Count < pairs) pool.Push(new Arbiter());
            var islands = IslandPool(world);
            // Islands are taken from the pool when a heap comes apart; most bodies in a heap leave it with another.
            // A joined heap (a ragdoll coming into play) gives back the islands of all but one of its bodies.
            int spare = bodies / 4;
            islands.EnsureCapacity(bodies + spare);
            while (islands.Count < spare)
            {
                var island = new Island();
                IslandBodies(island).EnsureCapacity(IslandRoom);
                islands.Push(island);
            }
            IslandLookup(world).EnsureCapacity(bodies);
            // Islands falling asleep in one step: a heap of pieces and ragdolls coming to rest together.
            Sleeping(world).EnsureCapacity(bodies);
            FreeNodes(world.DynamicTree).EnsureCapacity(2 * bodies);
            AtLeast(SortedContacts, ContactsRoom, world, pairs);
            AtLeast(Ranges, RangesRoom, world, bodies);
            AtLeast(SortedSmall, SmallRoom, world, pairs);
            AtLeast(SortedConstraints, ConstraintsRoom, world, pairs);
            if (Arbiters?.GetValue(world) is { } table && Shards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
                for (int i = 0; i < shards.Length; i++) shards[i].EnsureCapacity(pairs / shards.Length + 1);
            if (Deferred?.GetValue(world) is { } deferred) ArbiterBagRoom?.Invoke(deferred, [pairs]);
            if (Broken?.GetValue(world) is { } broken) HandleBagRoom?.Invoke(broken, [pairs]);
            NewArbiters(world).EnsureCapacity(pairs);
            RetiredArbiters(world).EnsureCapacity(pairs);
            if (Moved?.GetValue(world.DynamicTree) is { } moved) ProxyBagRoom?.Invoke(moved, [bodies]);
        }
        catch (Exception ex) when (ex is MissingMemberException or NotSupportedException or TargetInvocationException) { missing = true; }
    }

    static void AtLeast(FieldInfo? field, PropertyInfo? capacity, World world, int n)
    {
        if (field?.GetValue(world) is not { } list || capacity == null) return;
        if ((int)capacity.GetValue(list)! < n) capacity.SetValue(list, n);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> Sleeping(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    static extern ref Dictionary<int, int> IslandLookup(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    static extern ref List<Arbiter> NewArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    static extern ref Stack<int> FreeNodes(DynamicTree tree);
}
