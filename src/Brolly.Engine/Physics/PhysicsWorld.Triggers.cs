using Brolly.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brolly.Engine.Physics;

// Jitter has no trigger flag and never pairs two non-dynamic bodies, so triggers are found by our own pass after
// each step: every simulated trigger asks the tree for shapes near it and tests them exactly. A pair counts when
// at least one side is a trigger, at least one has a rigid body (kinematic counts), both are simulated (enabled,
// active) and the layer matrix lets them meet; colliders of one body or one ragdoll group never pair.
// Delivery goes to the enabled behaviours of each collider's object and of its rigid body's object if that is a
// different one. Pairs are kept in collider creation order. A collider that is disabled or deactivated ends its
// pairs at once: the side still alive hears OnTriggerExit at the next dispatch, the side that left hears nothing.
public sealed partial class PhysicsWorld
{
    readonly struct TriggerPair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;   // A was created first
        public (long, long) Key => (A.Order, B.Order);
    }

    // Sorting takes cached delegates: List.Sort(IComparer) wraps the comparer in a new delegate on every call.
    static readonly Comparison<TriggerPair> PairOrder = static (x, y) =>
    {
        int c = x.A.Order.CompareTo(y.A.Order);
        return c != 0 ? c : x.B.Order.CompareTo(y.B.Order);
    };

    sealed class CreationOrder : IComparer<Collider>
    {
        public static readonly CreationOrder Instance = new();
        public static readonly Comparison<Collider> Comparison = static (x, y) => x.Order.CompareTo(y.Order);
        public int Compare(Collider? x, Collider? y) => x!.Order.CompareTo(y!.Order);
    }

    enum Contact { Enter, Stay, Exit }

    readonly List<Collider> simTriggers = new();          // in creation order
    readonly List<IDynamicTreeProxy> candidates = new();
    List<TriggerPair> pairs = new(), found = new();
    HashSet<(long, long)> pairSet = new(), foundSet = new();
    readonly List<TriggerPair> enterEvents = new(), stayEvents = new(), exitEvents = new(), endedEvents = new();

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => pairs.Count;

    void AddTrigger(Collider c)
    {
        int i = simTriggers.BinarySearch(c, CreationOrder.Instance);
        if (i < 0) simTriggers.Insert(~i, c);
    }

    void FindContacts()
    {
        found.Clear();
        foundSet.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < simTriggers.Count; i++)
        {
            var t = simTriggers[i];
            var ts = t.shape;
            if (ts == null) continue;
            var ha = ts.Holder;
            var box = ts.WorldBoundingBox;
            candidates.Clear();
            tree.Query(candidates, box);
            JQuaternion oriA = ha.Body.Orientation;
            JVector posA = ha.Body.Position;
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape s || s == ts) continue;
                var o = s.Collider;
                if (o.shape != s) continue;
                // Two triggers: the pair is found once, from the older one.
                if (s.IsTrigger && o.Order < t.Order) continue;
                var hb = s.Holder;
                if (hb == ha || (ha.Owner == null && hb.Owner == null)) continue;
                if (ha.Group != 0 && ha.Group == hb.Group) continue;
                if (!Collides(t.Object.Layer, o.Object.Layer)) continue;
                JQuaternion oriB = hb.Body.Orientation;
                JVector posB = hb.Body.Position;
                if (!NarrowPhase.Overlap(ts, s, oriA, oriB, posA, posB)) continue;
                var pair = t.Order < o.Order ? new TriggerPair(t, o) : new TriggerPair(o, t);
                if (foundSet.Add(pair.Key)) found.Add(pair);
            }
        }
        candidates.Clear();
        found.Sort(PairOrder);

        enterEvents.Clear(); stayEvents.Clear(); exitEvents.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            if (!pairSet.Contains(found[i].Key)) enterEvents.Add(found[i]);
            stayEvents.Add(found[i]);
        }
        for (int i = 0; i < pairs.Count; i++)
            if (!foundSet.Contains(pairs[i].Key)) exitEvents.Add(pairs[i]);
        (pairs, found) = (found, pairs);
        (pairSet, foundSet) = (foundSet, pairSet);
        found.Clear();
        foundSet.Clear();
    }

    /// <summary>A step without simulated bodies overlaps nothing: every pair ends.</summary>
    void ClearContacts()
    {
        enterEvents.Clear(); stayEvents.Clear(); exitEvents.Clear();
        exitEvents.AddRange(pairs);
        pairs.Clear();
        pairSet.Clear();
    }

    /// <summary>The collider left the simulation: its pairs end now.</summary>
    void EndContacts(Collider c)
    {
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.A == c || p.B == c) { endedEvents.Add(p); pairSet.Remove(p.Key); }
            else pairs[w++] = p;
        }
        if (w < pairs.Count) pairs.RemoveRange(w, pairs.Count - w);
    }

    /// <summary>Delivers the last step's contacts: pairs ended by a deactivation first (they ended earlier), then
    /// enter, stay for every overlapping pair (the first step included), exit.</summary>
    internal void DispatchContacts()
    {
        for (int i = 0; i < endedEvents.Count; i++) DeliverExit(endedEvents[i]);
        endedEvents.Clear();
        for (int i = 0; i < enterEvents.Count; i++) DeliverBoth(enterEvents[i], Contact.Enter);
        for (int i = 0; i < stayEvents.Count; i++) DeliverBoth(stayEvents[i], Contact.Stay);
        for (int i = 0; i < exitEvents.Count; i++) DeliverExit(exitEvents[i]);
        enterEvents.Clear(); stayEvents.Clear(); exitEvents.Clear();
    }

    void DeliverBoth(TriggerPair p, Contact kind)
    {
        // A callback may have switched a collider off meanwhile; its pair has ended then.
        if (!Alive(p.A) || !Alive(p.B)) return;
        Deliver(p.A, p.B, kind);
        if (!Alive(p.A) || !Alive(p.B)) return;
        Deliver(p.B, p.A, kind);
    }

    void DeliverExit(TriggerPair p)
    {
        if (Alive(p.A)) Deliver(p.A, p.B, Contact.Exit);
        if (Alive(p.B)) Deliver(p.B, p.A, Contact.Exit);
    }

    static readonly string[] TriggerNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };

    static bool Alive(Collider c) => c.IsActiveAndEnabled && !c.IsDestroyed;

    void Deliver(Collider self, Collider other, Contact kind)
    {
        var obj = self.Object;
        DeliverTo(obj, other, kind);
        var rb = self.holder?.Owner ?? self.AttachedRigidbody;
        if (rb != null && rb.Object != obj) DeliverTo(rb.Object, other, kind);
    }

    void DeliverTo(SceneObject obj, Collider other, Contact kind)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var alloc = scene.Allocations;
            long from = alloc.Enabled ? alloc.Now() : 0;
            if (!scene.CatchBehaviourErrors) Call(b, other, kind);
            else
            {
                try { Call(b, other, kind); }
                catch (Exception ex) { scene.Log.Error($"OnTrigger{kind} of {b.GetType().Name} on '{obj.Name}' failed: {ex}"); }
            }
            if (alloc.Enabled) alloc.Charge(b.GetType(), TriggerNames[(int)kind], from);
        }
    }

    static void Call(Behaviour b, Collider other, Contact kind)
    {
        switch (kind)
        {
            case Contact.Enter: b.OnTriggerEnter(other); break;
            case Contact.Stay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    }
}
