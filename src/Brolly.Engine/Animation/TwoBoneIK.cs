using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>Bends a three-joint chain (upper arm, lower arm, hand; or upper leg, lower leg, foot) so its end reaches
/// a point, keeping the bone lengths. The middle joint bends in the plane it bends in already, or toward a hint
/// direction when the chain is straight.</summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;
        var toTarget = target - a;
        float reach = toTarget.Length();
        if (reach < 1e-5f) return;
        var dir = toTarget / reach;
        float dist = Math.Clamp(reach, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        var bend = Orthogonal(b - a, dir);
        if (bend.LengthSquared() < 1e-6f * l1 * l1) bend = Orthogonal(bendHint, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Orthogonal(Vector3.UnitY, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Orthogonal(Vector3.UnitZ, dir);
        bend = Vector3.Normalize(bend);

        float cosA = Math.Clamp((l1 * l1 + dist * dist - l2 * l2) / (2f * l1 * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var elbow = a + dir * (l1 * cosA) + bend * (l1 * sinA);

        upper.Rotation = FromTo(b - a, elbow - a) * upper.Rotation;
        var bNow = middle.Position;
        middle.Rotation = FromTo(end.Position - bNow, target - bNow) * middle.Rotation;
    }

    static Vector3 Orthogonal(Vector3 v, Vector3 unitAxis) => v - Vector3.Dot(v, unitAxis) * unitAxis;

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to direction <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f) return Quaternion.Identity;
        var f = from / lf;
        var t = to / lt;
        float d = Vector3.Dot(f, t);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
