using System.Reflection;
using System.Runtime.CompilerServices;
using Brolly.Engine.Services;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brolly.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter's own collections. Jitter starts each body's set of contacts empty, grows its step's
/// sorting lists, its contact table and its tree's free list to the most a world has needed, and makes arbiters and
/// islands only when its pools run dry; a level's first knock-out (pieces and coins landing at once) would pay for
/// all of that in play. Jitter has no call for it, so its members are reached by name, and every one is checked
/// when this class is first used. A Jitter where one of them is gone or changed makes no room at all (the
/// collections grow on first use, so play allocates, but goes on); <see cref="Unbound"/> names what did not bind
/// and the log says so once, at error level.
/// </summary>
static class JitterRoom
{
    const BindingFlags Own = BindingFlags.NonPublic | BindingFlags.Instance;

    // Filled while the fields below are bound: it comes first so that it exists when they are.
    static readonly List<string> unbound = [];

    // The step's sorting lists and bags hold Jitter's own private types: reached by reflection, once per world. Every
    // name is written out where it is looked up, so the release's trimming sees what to keep.
    static readonly FieldInfo? SortedContacts = Bound(typeof(World).GetField("sortedContacts", Own), "World.sortedContacts");
    static readonly PropertyInfo? ContactsRoom = Bound(Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+ContactEntry, Jitter2]]")?.GetProperty("Capacity"), "World.sortedContacts.Capacity");
    static readonly FieldInfo? Ranges = Bound(typeof(World).GetField("islandRanges", Own), "World.islandRanges");
    static readonly PropertyInfo? RangesRoom = Bound(Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+IslandRange, Jitter2]]")?.GetProperty("Capacity"), "World.islandRanges.Capacity");
    static readonly FieldInfo? SortedSmall = Bound(typeof(World).GetField("sortedSmallConstraints", Own), "World.sortedSmallConstraints");
    static readonly PropertyInfo? SmallRoom = Bound(Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+SmallConstraintEntry, Jitter2]]")?.GetProperty("Capacity"), "World.sortedSmallConstraints.Capacity");
    static readonly FieldInfo? SortedConstraints = Bound(typeof(World).GetField("sortedConstraints", Own), "World.sortedConstraints");
    static readonly PropertyInfo? ConstraintsRoom = Bound(Type.GetType("System.Collections.Generic.List`1[[Jitter2.World+ConstraintEntry, Jitter2]]")?.GetProperty("Capacity"), "World.sortedConstraints.Capacity");
    static readonly FieldInfo? Arbiters = Bound(typeof(World).GetField("arbiters", Own), "World.arbiters");
    static readonly FieldInfo? Shards = Bound(Type.GetType("Jitter2.DataStructures.ShardedDictionary`2[[Jitter2.Dynamics.ArbiterKey, Jitter2],[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")?.GetField("dictionaries", Own), "World.arbiters.dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));
    static readonly FieldInfo? Deferred = Bound(typeof(World).GetField("deferredArbiters", Own), "World.deferredArbiters");
    static readonly MethodInfo? ArbiterBagRoom = Bound(Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")?.GetMethod("EnsureCapacity", Own), "World.deferredArbiters.EnsureCapacity");
    static readonly FieldInfo? Broken = Bound(typeof(World).GetField("brokenArbiters", Own), "World.brokenArbiters");
    static readonly MethodInfo? HandleBagRoom = Bound(Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Unmanaged.JHandle`1[[Jitter2.Dynamics.ContactData, Jitter2]], Jitter2]], Jitter2")?.GetMethod("EnsureCapacity", Own), "World.brokenArbiters.EnsureCapacity");
    static readonly FieldInfo? Moved = Bound(typeof(DynamicTree).GetField("movedProxies", Own), "DynamicTree.movedProxies");
    static readonly MethodInfo? ProxyBagRoom = Bound(Type.GetType("Jitter2.DataStructures.SlimBag`1[[Jitter2.Collision.IDynamicTreeProxy, Jitter2]], Jitter2")?.GetMethod("EnsureCapacity", Own), "DynamicTree.movedProxies.EnsureCapacity");

    // Bodies an island holds without growing: a heap of debris touching each other is one island.
    const int IslandRoom = 32;

    static JitterRoom()
    {
        // The accessors below bind at their first call: each is called once now, on blank objects (no constructor
        // run, so no world is made and no body numbered), and a name Jitter no longer has is caught here.
        var world = (World)RuntimeHelpers.GetUninitializedObject(typeof(World));
        var body = (RigidBody)RuntimeHelpers.GetUninitializedObject(typeof(RigidBody));
        var island = (Island)RuntimeHelpers.GetUninitializedObject(typeof(Island));
        var tree = (DynamicTree)RuntimeHelpers.GetUninitializedObject(typeof(DynamicTree));
        Probe(nameof(Contacts), () => _ = Contacts(body));
        Probe(nameof(Connections), () => _ = Connections(body));
        Probe(nameof(IslandBodies), () => _ = IslandBodies(island));
        Probe(nameof(ArbiterPool), () => _ = ArbiterPool(world));
        Probe(nameof(IslandPool), () => _ = IslandPool(world));
        Probe(nameof(Sleeping), () => _ = Sleeping(world));
        Probe(nameof(IslandLookup), () => _ = IslandLookup(world));
        Probe(nameof(NewArbiters), () => _ = NewArbiters(world));
        Probe(nameof(RetiredArbiters), () => _ = RetiredArbiters(world));
        Probe(nameof(FreeNodes), () => _ = FreeNodes(tree));
        Ready = unbound.Count == 0;
    }

    /// <summary>Jitter's members this class could not reach in the Jitter in use ("World.sortedContacts",
    /// "World.sortedContacts.Capacity"); empty when all bound.</summary>
    public static IReadOnlyList<string> Unbound => unbound;

    /// <summary>Whether every member bound, and so room is made.</summary>
    public static bool Ready { get; }

    /// <summary>The version of the Jitter in use, as its package names it ("2.13.0").</summary>
    public static string JitterVersion { get; } = VersionOf(typeof(World).Assembly);

    /// <summary>Says in <paramref name="log"/>, at error level, which members did not bind: once a run (the first
    /// scene's log; each level built after it would only say it again), and nothing when all bound.</summary>
    public static void Report(Log log)
    {
        if (unbound.Count == 0 || Interlocked.Exchange(ref reported, 1) != 0) return;
        Report(log, unbound);
    }

    static int reported;

    internal static void Report(Log log, IReadOnlyList<string> missing)
    {
        if (missing.Count == 0) return;
        log.Error($"physics: these members of Jitter2 {JitterVersion} did not bind: {string.Join(", ", missing)}; no room is made ahead in Jitter's lists, so play allocates as they grow");
    }

    /// <summary>Room for <paramref name="contacts"/> touching shapes on the body and <paramref name="connections"/>
    /// moving bodies joined to it (a static body keeps none), and in its island for a heap (a moving body's).</summary>
    public static void ForBody(RigidBody body, int contacts, int connections, bool island)
    {
        if (!Ready) return;
        Contacts(body).EnsureCapacity(contacts);
        Connections(body).EnsureCapacity(connections);
        if (island) IslandBodies(body.Island).EnsureCapacity(IslandRoom);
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
        if (!Ready) return;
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
        AtLeast(SortedContacts!, ContactsRoom!, world, pairs);
        AtLeast(Ranges!, RangesRoom!, world, bodies);
        AtLeast(SortedSmall!, SmallRoom!, world, pairs);
        AtLeast(SortedConstraints!, ConstraintsRoom!, world, pairs);
        var shards = (Dictionary<ArbiterKey, Arbiter>[])Shards!.GetValue(Arbiters!.GetValue(world))!;
        for (int i = 0; i < shards.Length; i++) shards[i].EnsureCapacity(pairs / shards.Length + 1);
        ArbiterBagRoom!.Invoke(Deferred!.GetValue(world), [pairs]);
        HandleBagRoom!.Invoke(Broken!.GetValue(world), [pairs]);
        NewArbiters(world).EnsureCapacity(pairs);
        RetiredArbiters(world).EnsureCapacity(pairs);
        ProxyBagRoom!.Invoke(Moved!.GetValue(world.DynamicTree), [bodies]);
    }

    static void AtLeast(FieldInfo field, PropertyInfo capacity, World world, int n)
    {
        var list = field.GetValue(world);
        if ((int)capacity.GetValue(list)! < n) capacity.SetValue(list, n);
    }

    // ---------------------------------------------------------------- binding

    /// <summary>A member found by its name, noted by <paramref name="name"/> as unbound when it is missing (or, for a
    /// field, not of the type <paramref name="type"/> asked).</summary>
    static T? Bound<T>(T? member, string name, Type? type = null) where T : MemberInfo
    {
        bool fits = member switch
        {
            null => false,
            FieldInfo f => type == null || f.FieldType == type,
            PropertyInfo p => p is { CanRead: true, CanWrite: true } && p.PropertyType == typeof(int),
            MethodInfo m => m.GetParameters() is [{ ParameterType: var t }] && t == typeof(int),
            _ => true,
        };
        if (!fits) unbound.Add(name);
        return member;
    }

    /// <summary>Calls an accessor once; one Jitter no longer matches is noted by the member it names ("RigidBody.InternalContacts").</summary>
    static void Probe(string accessor, Action call)
    {
        try { call(); }
        catch (Exception ex) when (ex is MissingFieldException or MissingMethodException)
        {
            var method = typeof(JitterRoom).GetMethod(accessor, BindingFlags.NonPublic | BindingFlags.Static)!;
            var name = method.GetCustomAttribute<UnsafeAccessorAttribute>()!.Name;
            unbound.Add($"{method.GetParameters()[0].ParameterType.Name}.{name}");
        }
    }

    static string VersionOf(Assembly jitter)
    {
        // "2.13.0+8f72dd…": the package's version, without the commit it was built from.
        var v = jitter.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (v == null) return jitter.GetName().Version?.ToString() ?? "(unknown)";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? v : v[..plus];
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
