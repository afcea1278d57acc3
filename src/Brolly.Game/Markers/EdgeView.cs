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
    public const float Side = 75f, Bottom = 215f, Top = 215f;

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
    /// on the side where it lies.</summary>
    public Vector2 Project(Vector3 world, out bool ahead)
    {
        var v = Vector3.Transform(world, view);
        ahead = v.Z > 0.05f;
        float z = ahead ? v.Z : 0.05f;
        return new Vector2((v.X * kx / z + 1f) * 0.5f * Screen.X, (v.Y * ky / z + 1f) * 0.5f * Screen.Y);
    }

    /// <summary>The point is in front of the camera and on the screen.</summary>
    public bool Sees(Vector3 world)
    {
        var p = Project(world, out bool ahead);
        return ahead && p.X >= 0f && p.Y >= 0f && p.X <= Screen.X && p.Y <= Screen.Y;
    }

    /// <summary>Where on the band a marker for <paramref name="world"/> sits (canvas units) and the way it points
    /// (degrees, counter-clockwise from pointing right): on the line from the band's middle toward the point.</summary>
    public Vector2 Place(Vector3 world, out float degrees)
    {
        var centre = (Min + Max) * 0.5f;
        var dir = Project(world, out _) / Scale - centre;
        // Straight below is the likeliest way when nothing tells (a point right on the camera's axis behind it).
        if (dir.LengthSquared() < 1e-6f) dir = -Vector2.UnitY;
        degrees = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        var half = (Max - Min) * 0.5f;
        float sx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        float sy = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return centre + dir * MathF.Min(sx, sy);
    }
}
