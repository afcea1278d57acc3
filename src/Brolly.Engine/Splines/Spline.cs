using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Splines;

/// <summary>
/// A smooth curve through its points, travelled by arc length: percent 0 is the first point, 1 the last, and equal
/// steps of percent cover equal distances. The points live in the object's local space, so the curve moves with its
/// object; the world-space copy handed in by <see cref="SetPoints"/> is kept as given, so reading a point back in
/// world space returns exactly what was written while the object stays put.
/// </summary>
public sealed partial class Spline : Component
{
    // Both arrays are storage with room to grow; the first `count` entries are the points.
    SplinePoint[] local = Array.Empty<SplinePoint>();
    SplinePoint[] world = Array.Empty<SplinePoint>();
    int count;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    int seenTransformVersion = int.MinValue;

    public int PointCount => count;

    /// <summary>Bumped whenever the curve changes in world space (new points, or the object moved).</summary>
    public int Version { get; private set; }

    /// <summary>Point i in world space.</summary>
    public SplinePoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        SyncWorld();
        return world[index];
    }

    /// <summary>Replaces all points; the array is in world space and is copied.</summary>
    public void SetPoints(SplinePoint[] worldPoints)
    {
        ArgumentNullException.ThrowIfNull(worldPoints);
        SyncWorld();
        count = 0;
        Grow(worldPoints.Length);
        worldPoints.CopyTo(world, 0);
        count = worldPoints.Length;
        if (!Matrix4x4.Invert(worldMatrix, out var inv)) inv = Matrix4x4.Identity;
        var invRot = Quaternion.Inverse(RotationOf(worldMatrix));
        for (int i = 0; i < count; i++) local[i] = Map(world[i], inv, invRot);
        Changed();
    }

    /// <summary>Adds a point, given in world space, after the last one. The points already there stay where they
    /// are in memory: a painted path grows by a mark at a time without copying itself.</summary>
    public void AppendPoint(in SplinePoint worldPoint)
    {
        SyncWorld();
        Grow(count + 1);
        world[count] = worldPoint;
        if (!Matrix4x4.Invert(worldMatrix, out var inv)) inv = Matrix4x4.Identity;
        local[count] = Map(worldPoint, inv, Quaternion.Inverse(RotationOf(worldMatrix)));
        count++;
        Changed();
    }

    /// <summary>Sets the size of point i (in both spaces: size does not depend on the object's pose).</summary>
    public void SetPointSize(int index, float size)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        if (local[index].Size == size) return;
        local[index].Size = size;
        world[index].Size = size;
        Changed();
    }

    /// <summary>Room for a curve of n points, its arc-length table included, so growing to that allocates nothing.</summary>
    public void Reserve(int n)
    {
        Reserve(n, exact: true);
        ReserveCurve(n);
    }

    void Reserve(int n, bool exact)
    {
        if (n <= local.Length) return;
        int capacity = exact ? n : Math.Max(n, Math.Max(8, local.Length * 2));
        Array.Resize(ref local, capacity);
        Array.Resize(ref world, capacity);
    }

    // Room for at least n points, doubling so that appending one at a time costs amortised O(1).
    void Grow(int n) => Reserve(n, exact: false);

    /// <summary>Replaces all points with points given in the object's local space.</summary>
    public void SetLocalPoints(SplinePoint[] localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        SyncWorld();
        count = 0;
        Grow(localPoints.Length);
        localPoints.CopyTo(local, 0);
        count = localPoints.Length;
        RebuildWorld();
        Changed();
    }

    /// <summary>Point i in the object's local space.</summary>
    public SplinePoint GetLocalPoint(int index) => (uint)index < (uint)count ? local[index] : throw new ArgumentOutOfRangeException(nameof(index));

    void Changed()
    {
        Version++;
        curveDirty = true;
    }

    /// <summary>Follows the object: when its transform really changed, the world copy is derived again.</summary>
    void SyncWorld()
    {
        if (Object == null) return;
        var t = Transform;
        if (t.Version == seenTransformVersion) return;
        seenTransformVersion = t.Version;
        var m = t.LocalToWorld;
        if (m == worldMatrix) return;
        worldMatrix = m;
        RebuildWorld();
        Changed();
    }

    void RebuildWorld()
    {
        var rot = RotationOf(worldMatrix);
        for (int i = 0; i < count; i++) world[i] = Map(local[i], worldMatrix, rot);
    }

    static SplinePoint Map(in SplinePoint p, in Matrix4x4 m, Quaternion rot) => new()
    {
        Position = Vector3.Transform(p.Position, m),
        Tangent = Vector3.Transform(p.Tangent, m),
        Tangent2 = Vector3.Transform(p.Tangent2, m),
        Normal = Vector3.Transform(p.Normal, rot),
        Size = p.Size,
    };

    static Quaternion RotationOf(in Matrix4x4 m)
    {
        if (m.IsIdentity) return Quaternion.Identity;
        return Matrix4x4.Decompose(m, out _, out var r, out _) && float.IsFinite(r.W) ? r : Quaternion.Identity;
    }
}
