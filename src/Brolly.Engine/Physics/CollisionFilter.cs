using Jitter2.Collision;

namespace Brolly.Engine.Physics;

/// <summary>Jitter's one broad-phase filter slot: triggers make no contacts, bones of one ragdoll (same group) pass
/// through each other, and the layer matrix decides the rest. Only reads state that does not change during a
/// step, so it is safe on Jitter's worker threads.</summary>
sealed class CollisionFilter : IBroadPhaseFilter
{
    readonly uint[] layerMasks;

    public CollisionFilter(uint[] layerMasks) => this.layerMasks = layerMasks;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        int group = a.Holder.Group;
        if (group != 0 && group == b.Holder.Group) return false;
        return (layerMasks[a.Collider.Object.Layer & 31] & (1u << (b.Collider.Object.Layer & 31))) != 0;
    }
}
