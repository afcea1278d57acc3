using System.Numerics;

namespace Brolly.Engine;

/// <summary>
/// A smooth curve through its points, travelled by arc length: percent 0 is the first point, 1 the last, and equal
/// steps of percent cover equal distances. The points live in the object's local space, so the curve moves with its
/// object; the world-space copy handed in by <see cref="SetPoints"/> is kept as given, so reading a point back in
/// world space returns exactly what was written while the object stays put.
/// </summary>
public sealed partial class Spline : Component
{
    SplinePoint[] local = Array.Empty<SplinePoint>();
    SplinePoint[] world = Array.Empty<SplinePoint>();
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    int seenTransformVersion = int.MinValue;

    public int PointCount => local.Length;

    /// <summary>Bumped whenever the curve changes in world space (new points, or the object moved).</summary>
    public int Version { get; private set; }

    /// <summary>Point i in world space.</summary>
    public SplinePoint GetPoint(int index)
    {
        SyncWorld();
        return world[index];
    }

    /// <summary>Replaces all points; the array is in world space and is copied.</summary>
    public void SetPoints(SplinePoint[] worldPoints)
    {
        ArgumentNullException.ThrowIfNull(worldPoints);
        SyncWorld();
        world = (SplinePoint[])worldPoints.Clone();
        local = new SplinePoint[world.Length];
        if (!Matrix4x4.Invert(worldMatrix, out var inv)) inv = Matrix4x4.Identity;
        var invRot = Quaternion.Inverse(RotationOf(worldMatrix));
        for (int i = 0; i < world.Length; i++) local[i] = Map(world[i], inv, invRot);
        Changed();
    }

    /// <summary>Replaces all points with points given in the object's local space.</summary>
    public void SetLocalPoints(SplinePoint[] localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        SyncWorld();
        local = (SplinePoint[])localPoints.Clone();
        RebuildWorld();
        Changed();
    }

    /// <summary>Point i in the object's local space.</summary>
    public SplinePoint GetLocalPoint(int index) => local[index];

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
        if (world.Length != local.Length) world = new SplinePoint[local.Length];
        var rot = RotationOf(worldMatrix);
        for (int i = 0; i < local.Length; i++) world[i] = Map(local[i], worldMatrix, rot);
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
