/*
 * Flattens a physics collider onto the ground plane, so that distance and bounds can be worked out
 * in 2D. Of takes the collider's world matrix and fills one of two shapes, a rectangle or a
 * rounded segment, and Distance and Bounds branch on IsRectangle to read the matching fields. The
 * result is a snapshot: after the collider moves, Of has to run again. Distance and Bounds do not
 * test IsValid, so that is the caller's part.
 */
using System.Numerics;
using Brolly.Engine.Physics;

namespace Brolly.Engine.Navigation;

/// <summary>What a collider covers on the ground plane (x, z as a 2D point), with its height range: an oriented
/// rectangle for a box, a rounded segment for a capsule, a disc for a sphere.</summary>
internal struct Footprint
{
    public bool IsRectangle;
    // Rectangle: centre, unit axes, half extents. Rounded segment: ends A, B and radius.
    public Vector2 Center, AxisU, AxisV;
    public float HalfU, HalfV;
    public Vector2 A, B;
    public float Radius;
    public float MinY, MaxY;

    /// <summary>
    /// The shape not in use keeps its point at zero, which is finite, so testing both Center and A
    /// works for either kind.
    /// </summary>
    public readonly bool IsValid => float.IsFinite(MinY) && float.IsFinite(MaxY) && float.IsFinite(Center.X) && float.IsFinite(A.X);

    static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    public static Footprint Of(Collider c)
    {
        var m = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider box:
            {
                var half = box.Size * 0.5f;
                var center = Vector3.Transform(box.Center, m);
                var ax = Vector3.TransformNormal(new Vector3(half.X, 0, 0), m);
                var ay = Vector3.TransformNormal(new Vector3(0, half.Y, 0), m);
                var az = Vector3.TransformNormal(new Vector3(0, 0, half.Z), m);
                // Summing the absolute half edges gives the half size of the world-aligned box: a
                // half edge of 1 on each axis, rolled 45 degrees about z, gives ext.X = 0.707 +
                // 0.707 = 1.414.
                var ext = Abs(ax) + Abs(ay) + Abs(az);
                var f = new Footprint { IsRectangle = true, Center = XZ(center), MinY = center.Y - ext.Y, MaxY = center.Y + ext.Y };
                // Upright box (turned about y only): its exact rectangle; otherwise the bounding rectangle.
                bool upright = MathF.Abs(ax.Y) <= 1e-3f * ax.Length() && MathF.Abs(az.Y) <= 1e-3f * az.Length();
                // A side with no length on the plane would make the axis division below 0/0, so
                // such a box takes the bounding rectangle too.
                if (upright && XZ(ax).LengthSquared() > 0 && XZ(az).LengthSquared() > 0)
                {
                    f.HalfU = XZ(ax).Length(); f.AxisU = XZ(ax) / f.HalfU;
                    f.HalfV = XZ(az).Length(); f.AxisV = XZ(az) / f.HalfV;
                }
                else
                {
                    // In these 2D points Y holds world z, so UnitY pairs with ext.Z.
                    f.AxisU = Vector2.UnitX; f.HalfU = ext.X;
                    f.AxisV = Vector2.UnitY; f.HalfV = ext.Z;
                }
                return f;
            }
            case SphereCollider sphere:
            {
                var center = Vector3.Transform(sphere.Center, m);
                float r = sphere.Radius * MaxScale(m);
                return new Footprint { A = XZ(center), B = XZ(center), Radius = r, MinY = center.Y - r, MaxY = center.Y + r };
            }
            case CapsuleCollider capsule:
            {
                var axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                float axisScale = Vector3.TransformNormal(axis, m).Length();
                float r = capsule.Radius * MaxScaleAcross(m, capsule.Direction);
                // Height includes both round caps, so the radius comes off: height 2 and radius
                // 0.5 at scale 1 leave 0.5 each way. A capsule shorter than its diameter becomes a
                // sphere.
                float half = MathF.Max(0, capsule.Height * 0.5f * axisScale - r);
                var center = Vector3.Transform(capsule.Center, m);
                var along = axisScale > 0 ? Vector3.TransformNormal(axis, m) / axisScale * half : Vector3.Zero;
                var a = center - along;
                var b = center + along;
                return new Footprint { A = XZ(a), B = XZ(b), Radius = r, MinY = MathF.Min(a.Y, b.Y) - r, MaxY = MathF.Max(a.Y, b.Y) + r };
            }
            default:
                // NaN heights make IsValid false; without that check the footprint would pass for
                // a point at the world origin.
                return new Footprint { MinY = float.NaN, MaxY = float.NaN };
        }
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    static float MaxScale(in Matrix4x4 m) => MathF.Max(Vector3.TransformNormal(Vector3.UnitX, m).Length(),
        MathF.Max(Vector3.TransformNormal(Vector3.UnitY, m).Length(), Vector3.TransformNormal(Vector3.UnitZ, m).Length()));

    /// <summary>
    /// Scale along the capsule's own axis is left out, because it lengthens the capsule without
    /// widening it.
    /// </summary>
    static float MaxScaleAcross(in Matrix4x4 m, int direction)
    {
        float sx = Vector3.TransformNormal(Vector3.UnitX, m).Length();
        float sy = Vector3.TransformNormal(Vector3.UnitY, m).Length();
        float sz = Vector3.TransformNormal(Vector3.UnitZ, m).Length();
        return direction switch { 0 => MathF.Max(sy, sz), 2 => MathF.Max(sx, sy), _ => MathF.Max(sx, sz) };
    }

    /// <summary>Signed distance on the ground plane: negative inside, 0 on the edge.</summary>
    public readonly float Distance(Vector2 p)
    {
        if (IsRectangle)
        {
            var d = p - Center;
            float qu = MathF.Abs(Vector2.Dot(d, AxisU)) - HalfU;
            float qv = MathF.Abs(Vector2.Dot(d, AxisV)) - HalfV;
            float ou = MathF.Max(qu, 0), ov = MathF.Max(qv, 0);
            // The first term counts outside, the second inside. With half extents 2 and 1, local
            // point (5, 5) gives 3 and 4, so 5; the centre gives max(-2, -1) = -1.
            return MathF.Sqrt(ou * ou + ov * ov) + MathF.Min(MathF.Max(qu, qv), 0);
        }
        var ab = B - A;
        float l2 = ab.LengthSquared();
        // A sphere or upright capsule has A equal to B; t = 0 then avoids 0/0 and leaves a disc.
        float t = l2 > 0 ? Math.Clamp(Vector2.Dot(p - A, ab) / l2, 0f, 1f) : 0f;
        return Vector2.Distance(p, A + ab * t) - Radius;
    }

    /// <summary>The ground-plane rectangle covering the footprint grown by <paramref name="grow"/>.</summary>
    public readonly void Bounds(float grow, out Vector2 lo, out Vector2 hi)
    {
        if (IsRectangle)
        {
            // Each turned half side adds its reach on x and z: half extents 2 and 1 turned 90
            // degrees give (1, 2).
            var e = new Vector2(MathF.Abs(AxisU.X) * HalfU + MathF.Abs(AxisV.X) * HalfV, MathF.Abs(AxisU.Y) * HalfU + MathF.Abs(AxisV.Y) * HalfV);
            lo = Center - e - new Vector2(grow);
            hi = Center + e + new Vector2(grow);
            return;
        }
        lo = Vector2.Min(A, B) - new Vector2(Radius + grow);
        hi = Vector2.Max(A, B) + new Vector2(Radius + grow);
    }
}
