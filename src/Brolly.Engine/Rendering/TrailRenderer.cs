using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Rendering;

/// <summary>A fading ribbon behind a moving object: a bounded history of positions, recorded while it is enabled.</summary>
public sealed class TrailRenderer : Behaviour
{
    public const int Capacity = 64;
    readonly Vector3[] points = new Vector3[Capacity];
    readonly float[] times = new float[Capacity];
    int head, count;

    /// <summary>How long a point stays, in game seconds.</summary>
    public float Lifetime { get; set; } = 0.35f;
    public float Width { get; set; } = 0.3f;
    public float MinVertexDistance { get; set; } = 0.05f;
    public Rgba Color { get; set; } = Rgba.White;
    public int PointCount => count;

    /// <summary>Point i, oldest first, and its age in seconds.</summary>
    public Vector3 GetPoint(int i, out float age)
    {
        int k = (head - count + i + Capacity * 2) % Capacity;
        age = Time.Time - times[k];
        return points[k];
    }

    public void Clear() { count = 0; }

    protected internal override void OnEnable() { Clear(); Scene.Active<TrailRenderer>().Add(this); }
    protected internal override void OnDisable() { Clear(); Scene.Active<TrailRenderer>().Remove(this); }
    protected internal override void OnDestroy() => Scene.Active<TrailRenderer>().Remove(this);

    protected internal override void LateUpdate()
    {
        float now = Time.Time;
        // Drop expired points from the old end.
        while (count > 0)
        {
            int oldest = (head - count + Capacity) % Capacity;
            if (now - times[oldest] <= Lifetime) break;
            count--;
        }
        var p = Transform.Position;
        if (count > 0)
        {
            int last = (head - 1 + Capacity) % Capacity;
            if (Vector3.DistanceSquared(points[last], p) < MinVertexDistance * MinVertexDistance) { times[last] = now; return; }
        }
        points[head] = p;
        times[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
    }
}
