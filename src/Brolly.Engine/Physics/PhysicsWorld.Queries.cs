using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brolly.Engine.Physics;

// Ray casts and overlap tests over Jitter's tree. Pending scene changes are applied first, so a query right
// after building objects sees them. A ray starting inside a collider does not hit that collider.
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly List<IDynamicTreeProxy> queryHits = new();
    int queryMask;
    bool queryTriggers;

    bool HitsTriggers(QueryTriggers t) => t == QueryTriggers.Collide || (t == QueryTriggers.UseGlobal && QueriesHitTriggers);

    bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (queryMask & (1 << (s.Collider.Object.Layer & 31))) != 0 && (queryTriggers || !s.IsTrigger);

    // Jitter reports a ray from inside a shape as a hit at distance 0 without a normal; skip it.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    /// <summary>The nearest collider on the mask along the ray (its direction need not be normalised).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        var dir = ray.Direction;
        float len = dir.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance >= 0f) || !IsFinite(ray.Origin)) return false;
        dir /= len;
        Flush();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(ray.Origin, dir, max, rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        Vector3 n = normal;
        float nl = n.Length();
        hit = new RaycastHit
        {
            Collider = s.Collider,
            Point = ray.Origin + dir * lambda,
            Normal = nl > 0f ? n / nl : -dir,
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on the mask touching the sphere,
    /// in creation order, and returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(center)) return 0;
        Flush();
        bool withTriggers = HitsTriggers(triggers);
        var r = new Vector3(radius);
        var box = new JBoundingBox(center - r, center + r);
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, box);
        var probe = new SphereProbe(MathF.Max(radius, 1e-4f));
        JQuaternion identity = JQuaternion.Identity;
        JVector pos = center;
        for (int i = 0; i < queryHits.Count; i++)
        {
            if (queryHits[i] is not ColliderShape s || s.Collider.shape != s) continue;
            if ((layerMask & (1 << (s.Collider.Object.Layer & 31))) == 0 || (!withTriggers && s.IsTrigger)) continue;
            var body = s.Holder.Body;
            JQuaternion ori = body.Orientation;
            JVector bodyPos = body.Position;
            if (NarrowPhase.Overlap(probe, s, identity, ori, pos, bodyPos)) results.Add(s.Collider);
        }
        queryHits.Clear();
        results.Sort(CreationOrder.Comparison);
        return results.Count;
    }

    readonly struct SphereProbe(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float len = direction.Length();
            result = len > 1e-12f ? direction * (radius / len) : new JVector(radius, 0, 0);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
