using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Rendering;

/// <summary>A polyline in world space, drawn as a flat ribbon.</summary>
public sealed class LineRenderer : Component
{
    Vector3[] positions = new Vector3[16];

    public int PositionCount { get; private set; }
    public float Width { get; set; } = 0.25f;
    public Rgba Color { get; set; } = Rgba.White;
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, PositionCount);

    public void SetPositionCount(int count)
    {
        count = Math.Max(0, count);
        if (count > positions.Length) Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
        PositionCount = count;
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = p;
    }

    /// <summary>Room for n positions without growing.</summary>
    public void Reserve(int n)
    {
        if (n > positions.Length) Array.Resize(ref positions, n);
    }

    /// <summary>Adds a position after the last one; storage doubles when full, so a growing line copies nothing.</summary>
    public void AddPosition(Vector3 p)
    {
        if (PositionCount == positions.Length) Array.Resize(ref positions, positions.Length * 2);
        positions[PositionCount++] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)PositionCount ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Sets the first positions from the points, as many as the position count allows.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        int n = Math.Min(points.Length, PositionCount);
        points[..n].CopyTo(positions);
    }

    protected internal override void OnActivated() => Scene.Active<LineRenderer>().Add(this);
    protected internal override void OnDeactivated() => Scene.Active<LineRenderer>().Remove(this);
    protected internal override void OnRemoved() => Scene.Active<LineRenderer>().Remove(this);
}
