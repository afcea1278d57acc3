using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Splines;

// The curve: one cubic Bézier per pair of neighbouring points. A handle given on a point is used as is; a handle
// that sits on its point (the painted path makes all of them that way) is replaced by one along the bisector of the
// two chords at the point, a third of the segment long, so the curve passes smoothly through every point without
// overshooting where the spacing is uneven. Arc length comes from a table of samples per segment, rebuilt lazily
// after a change.
public sealed partial class Spline
{
    /// <summary>Samples per segment in the arc-length table.</summary>
    const int Steps = 16;
    const float Epsilon = 1e-5f;

    bool curveDirty = true;
    double length;
    // Per segment i: the four Bézier control points at [4i .. 4i+3].
    Vector3[] controls = Array.Empty<Vector3>();
    // Arc length from the start at sample k (segment k / Steps, t = (k % Steps) / Steps).
    double[] cumulative = Array.Empty<double>();
    Vector3[] samplePositions = Array.Empty<Vector3>();
    Vector3[] autoDirections = Array.Empty<Vector3>();
    int sampleCount;

    /// <summary>Length of the curve in world units.</summary>
    public double Length { get { EnsureCurve(); return length; } }

    /// <summary>The curve at a fraction of its length (clamped to 0..1).</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureCurve();
        percent = ClampPercent(percent);
        int n = count;
        if (n == 0)
        {
            var origin = Object != null ? Transform.Position : Vector3.Zero;
            return new SplineSample { Position = origin, Direction = Vector3.UnitZ, Normal = Vector3.UnitY, Size = 1f, Percent = percent };
        }
        if (n == 1)
        {
            ref readonly var p = ref world[0];
            var dir = p.Tangent2 - p.Position;
            dir = dir.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(dir) : Vector3.UnitZ;
            return new SplineSample { Position = p.Position, Direction = dir, Normal = FrameNormal(p.Normal, dir), Size = p.Size, Percent = percent };
        }
        Locate(percent * length, out int seg, out float t);
        return SampleAt(seg, t, percent);
    }

    /// <summary>Only the position at a fraction of the length.</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        EnsureCurve();
        int n = count;
        if (n < 2) return Evaluate(percent).Position;
        Locate(ClampPercent(percent) * length, out int seg, out float t);
        return Bezier(seg, t);
    }

    public double PercentToDistance(double percent) => ClampPercent(percent) * Length;

    public double DistanceToPercent(double distance)
    {
        double len = Length;
        if (len <= 0 || double.IsNaN(distance)) return 0;
        return Math.Clamp(distance / len, 0, 1);
    }

    /// <summary>The percent of the curve's point nearest to a world point.</summary>
    public double Project(Vector3 worldPoint)
    {
        EnsureCurve();
        if (count < 2 || length <= 0) return 0;
        int best = 0;
        float bestD = float.MaxValue;
        for (int k = 0; k < sampleCount; k++)
        {
            float d = Vector3.DistanceSquared(samplePositions[k], worldPoint);
            if (d < bestD) { bestD = d; best = k; }
        }
        // Refine on the two sample intervals around the best sample.
        double bestDist = cumulative[best];
        int lo = Math.Max(0, best - 1), hi = Math.Min(sampleCount - 1, best + 1);
        for (int k = lo; k < hi; k++)
        {
            var a = samplePositions[k];
            var ab = samplePositions[k + 1] - a;
            float l2 = ab.LengthSquared();
            if (l2 <= 0) continue;
            float f = Math.Clamp(Vector3.Dot(worldPoint - a, ab) / l2, 0f, 1f);
            float d = Vector3.DistanceSquared(a + ab * f, worldPoint);
            if (d < bestD)
            {
                bestD = d;
                bestDist = cumulative[k] + (cumulative[k + 1] - cumulative[k]) * f;
            }
        }
        return Math.Clamp(bestDist / length, 0, 1);
    }

    static double ClampPercent(double p) => double.IsNaN(p) ? 0 : Math.Clamp(p, 0, 1);

    void ReserveCurve(int points)
    {
        if (points < 2) return;
        int segs = points - 1, samples = segs * Steps + 1;
        if (autoDirections.Length < points) Array.Resize(ref autoDirections, points);
        if (controls.Length < segs * 4) Array.Resize(ref controls, segs * 4);
        if (cumulative.Length < samples)
        {
            Array.Resize(ref cumulative, samples);
            Array.Resize(ref samplePositions, samples);
        }
    }

    void EnsureCurve()
    {
        SyncWorld();
        if (!curveDirty) return;
        curveDirty = false;
        int n = count;
        length = 0;
        sampleCount = 0;
        if (n < 2) return;

        int segs = n - 1;
        if (autoDirections.Length < n) autoDirections = new Vector3[Math.Max(n, autoDirections.Length * 2)];
        for (int i = 0; i < n; i++) autoDirections[i] = AutoDirection(i);

        if (controls.Length < segs * 4) controls = new Vector3[Math.Max(segs * 4, controls.Length * 2)];
        for (int i = 0; i < segs; i++)
        {
            ref readonly var a = ref world[i];
            ref readonly var b = ref world[i + 1];
            float third = Vector3.Distance(a.Position, b.Position) / 3f;
            controls[4 * i] = a.Position;
            controls[4 * i + 1] = (a.Tangent2 - a.Position).LengthSquared() > Epsilon * Epsilon ? a.Tangent2 : a.Position + autoDirections[i] * third;
            controls[4 * i + 2] = (b.Tangent - b.Position).LengthSquared() > Epsilon * Epsilon ? b.Tangent : b.Position - autoDirections[i + 1] * third;
            controls[4 * i + 3] = b.Position;
        }

        int samples = segs * Steps + 1;
        sampleCount = samples;
        if (cumulative.Length < samples)
        {
            // doubling, like the points: a path painted a mark at a time re-lays its table in place
            int capacity = Math.Max(samples, cumulative.Length * 2);
            cumulative = new double[capacity];
            samplePositions = new Vector3[capacity];
        }
        var prev = world[0].Position;
        samplePositions[0] = prev;
        cumulative[0] = 0;
        double total = 0;
        for (int k = 1; k < samples; k++)
        {
            int seg = Math.Min((k - 1) / Steps, segs - 1);
            float t = (k - seg * Steps) / (float)Steps;
            var p = Bezier(seg, t);
            double d = Vector3.Distance(prev, p);
            if (double.IsFinite(d)) total += d;
            cumulative[k] = total;
            samplePositions[k] = p;
            prev = p;
        }
        length = total;
    }

    /// <summary>Direction of the curve through point i: the bisector of the chords to the nearest distinct
    /// neighbours; zero when every point coincides.</summary>
    Vector3 AutoDirection(int i)
    {
        var p = world[i].Position;
        Vector3 back = Vector3.Zero, ahead = Vector3.Zero;
        for (int j = i - 1; j >= 0; j--)
        {
            var d = p - world[j].Position;
            if (d.LengthSquared() > Epsilon * Epsilon) { back = Vector3.Normalize(d); break; }
        }
        for (int j = i + 1; j < count; j++)
        {
            var d = world[j].Position - p;
            if (d.LengthSquared() > Epsilon * Epsilon) { ahead = Vector3.Normalize(d); break; }
        }
        var sum = back + ahead;
        if (sum.LengthSquared() > 1e-8f) return Vector3.Normalize(sum);
        // A hairpin (or an end): go on along the chord ahead, else the one behind.
        return ahead != Vector3.Zero ? ahead : back;
    }

    /// <summary>Segment and curve parameter at an arc distance from the start.</summary>
    void Locate(double distance, out int seg, out float t)
    {
        int segs = count - 1;
        int last = sampleCount - 1;
        if (distance <= 0 || length <= 0) { seg = 0; t = 0; return; }
        if (distance >= length) { seg = segs - 1; t = 1; return; }
        // First sample at or beyond the distance.
        int lo = 0, hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] < distance) lo = mid + 1; else hi = mid;
        }
        int k = Math.Max(lo - 1, 0);
        double span = cumulative[k + 1] - cumulative[k];
        double f = span > 0 ? (distance - cumulative[k]) / span : 0;
        double u = k + f;
        seg = Math.Min((int)(u / Steps), segs - 1);
        t = (float)Math.Clamp((u - seg * Steps) / Steps, 0, 1);
    }

    Vector3 Bezier(int seg, float t)
    {
        int b = seg * 4;
        float s = 1 - t;
        return s * s * s * controls[b] + 3 * s * s * t * controls[b + 1] + 3 * s * t * t * controls[b + 2] + t * t * t * controls[b + 3];
    }

    Vector3 BezierDerivative(int seg, float t)
    {
        int b = seg * 4;
        float s = 1 - t;
        return 3 * s * s * (controls[b + 1] - controls[b]) + 6 * s * t * (controls[b + 2] - controls[b + 1]) + 3 * t * t * (controls[b + 3] - controls[b + 2]);
    }

    SplineSample SampleAt(int seg, float t, double percent)
    {
        ref readonly var a = ref world[seg];
        ref readonly var b = ref world[seg + 1];
        var dir = BezierDerivative(seg, t);
        if (dir.LengthSquared() < 1e-10f)
        {
            // A zero-length segment or a handle end: take the chord, else the direction through the nearer point.
            dir = b.Position - a.Position;
            if (dir.LengthSquared() < Epsilon * Epsilon) dir = t < 0.5f ? autoDirections[seg] : autoDirections[seg + 1];
            if (dir.LengthSquared() < 1e-10f) dir = autoDirections[seg] + autoDirections[seg + 1];
        }
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        var normal = Vector3.Lerp(PointNormal(a.Normal), PointNormal(b.Normal), t);
        return new SplineSample
        {
            Position = Bezier(seg, t),
            Direction = dir,
            Normal = FrameNormal(normal, dir),
            Size = a.Size + (b.Size - a.Size) * t,
            Percent = percent,
        };
    }

    static Vector3 PointNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>The normal made square to the direction; +Y when the points give none.</summary>
    static Vector3 FrameNormal(Vector3 normal, Vector3 dir)
    {
        normal = PointNormal(normal);
        var n = normal - dir * Vector3.Dot(normal, dir);
        if (n.LengthSquared() < 1e-8f)
        {
            // Travelling along the normal itself: any square axis will do, prefer one in the ground plane.
            n = Vector3.Cross(dir, Vector3.UnitX);
            if (n.LengthSquared() < 1e-8f) n = Vector3.Cross(dir, Vector3.UnitZ);
        }
        return Vector3.Normalize(n);
    }
}
