using System.Numerics;
using Brolly.Engine.Rendering;

namespace Brolly.Game.Markers;

/// <summary>
/// The camera's view of the arena as the markers read it, taken once a frame: world points to screen pixels (origin
/// bottom-left), whether a point is on the screen, and where along the screen's edges a marker for it sits. The edge
/// band lies inside the screen by <see cref="Side"/>, <see cref="Bottom"/> and <see cref="Top"/> canvas units, clear
/// of the HUD's top row (level, counters) and of the paint meter and the pause button at the bottom.
/// </summary>
public readonly struct EdgeView
{
    /// <summary>How far inside the screen's edges the markers' centres lie, in canvas units.</summary>
    public const float Side = 100f, Bottom = 265f, Top = 275f;
    /// <summary>How far inside the screen's edges a point must lie to count as seen, in canvas units.</summary>
    public const float SeenSide = 30f, SeenBottom = 125f, SeenTop = 120f;

    readonly Matrix4x4 view;
    readonly float kx, ky;

    /// <summary>The screen in pixels and the canvas's pixels per unit.</summary>
    public Vector2 Screen { get; }
    public float Scale { get; }
    /// <summary>The band's inner rectangle, in canvas units: every marker's centre lies on its outline.</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public EdgeView(Camera camera, Vector2 screen, float scale)
    {
        view = camera.ViewMatrix;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Screen = new Vector2(MathF.Max(1f, screen.X), MathF.Max(1f, screen.Y));
        ky = 1f / tan;
        kx = ky * Screen.Y / Screen.X;
        Scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        var size = Screen / Scale;
        // A screen too small for the band keeps its markers on the middle lines.
        var min = new Vector2(MathF.Min(Side, size.X / 2f), MathF.Min(Bottom, size.Y / 2f));
        var max = new Vector2(MathF.Max(size.X - Side, min.X), MathF.Max(size.Y - Top, min.Y));
        Min = min;
        Max = max;
    }

    /// <summary>Screen pixels of a world point. A point level with the camera or behind it lands far off the screen,
    /// on the side where it lies (below, when it lies straight behind).</summary>
    public Vector2 Project(Vector3 world, out bool ahead)
    {
        var v = Vector3.Transform(world, view);
        ahead = v.Z > 0.05f;
        if (!ahead && MathF.Abs(v.X) + MathF.Abs(v.Y) < 1e-3f) v.Y = -1f;
        float z = ahead ? v.Z : 0.05f;
        return new Vector2((v.X * kx / z + 1f) * 0.5f * Screen.X, (v.Y * ky / z + 1f) * 0.5f * Screen.Y);
    }

    /// <summary>The point is in front of the camera and plainly on the screen: inside the edges by
    /// <see cref="SeenSide"/>, and clear of the HUD's top row and of the paint meter's row at the bottom, where a body
    /// half under the HUD or cut by the edge is easy to miss.</summary>
    public bool Sees(Vector3 world)
    {
        var p = Project(world, out bool ahead) / Scale;
        var size = Screen / Scale;
        float side = MathF.Min(SeenSide, size.X / 2f), bottom = MathF.Min(SeenBottom, size.Y / 2f), top = MathF.Min(SeenTop, size.Y / 2f);
        return ahead && p.X >= side && p.Y >= bottom && p.X <= size.X - side && p.Y <= size.Y - top;
    }

    /// <summary>A world point in canvas units (see <see cref="Project"/>).</summary>
    public Vector2 OnCanvas(Vector3 world) => Project(world, out _) / Scale;

    /// <summary>Where on the band a marker for the canvas point <paramref name="target"/> sits: on the line from the
    /// band's middle toward it.</summary>
    public Vector2 Place(Vector2 target)
    {
        var centre = (Min + Max) * 0.5f;
        var dir = target - centre;
        if (dir.LengthSquared() < 1e-6f) dir = -Vector2.UnitY;
        var half = (Max - Min) * 0.5f;
        float sx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        float sy = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return centre + dir * MathF.Min(sx, sy);
    }

    /// <summary>The way from <paramref name="from"/> to <paramref name="target"/>, degrees counter-clockwise from
    /// pointing right; straight down when they meet.</summary>
    public static float Degrees(Vector2 from, Vector2 target)
    {
        var d = target - from;
        return d.LengthSquared() < 1e-6f ? -90f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
