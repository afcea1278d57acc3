using System.Numerics;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// The sun's view for the shadow map, fitted to what casts shadows: the box round every caster of the frame (the
/// arena's walls and all on it), seen along the light, becomes the map's rectangle. The light looks at the world
/// origin from a fixed place, and the rectangle grows and shrinks in whole steps, so a map whose casters stay
/// inside the walls is the same from frame to frame and its edges do not crawl as the camera follows the hero.
/// </summary>
public static class ShadowFit
{
    /// <summary>The rectangle's sides move in steps of this many world units.</summary>
    public const float Step = 0.5f;

    /// <summary>
    /// The light's view and projection (raylib matrices) covering the box <paramref name="min"/>–<paramref name="max"/>
    /// seen along <paramref name="dir"/>; the depth range is <paramref name="depthRange"/> long (the shader's bias is in
    /// those units) unless the box needs more. False when the box is wider than <paramref name="maxSpan"/> across the
    /// light (a piece flung far off): the caller then keeps its square round the camera's focus.
    /// </summary>
    public static bool TryFit(Vector3 min, Vector3 max, Vector3 dir, float depthRange, float maxSpan,
                              out Matrix4x4 lightView, out Matrix4x4 lightProj)
    {
        lightView = lightProj = Matrix4x4.Identity;
        if (!(min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z) || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            return false;
        dir = Vector3.Normalize(dir);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        lightView = Raymath.MatrixLookAt(-dir, Vector3.Zero, up);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue, d0 = float.MaxValue, d1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector3 p = Raymath.Vector3Transform(corner, lightView);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            // the view looks down its -Z: depth is -z
            d0 = MathF.Min(d0, -p.Z); d1 = MathF.Max(d1, -p.Z);
        }
        if (x1 - x0 > maxSpan || y1 - y0 > maxSpan) return false;
        x0 = MathF.Floor(x0 / Step) * Step - Step; x1 = MathF.Ceiling(x1 / Step) * Step + Step;
        y0 = MathF.Floor(y0 / Step) * Step - Step; y1 = MathF.Ceiling(y1 / Step) * Step + Step;
        float near = MathF.Floor(d0 / Step) * Step - 1f;
        float far = MathF.Max(near + depthRange, MathF.Ceiling(d1 / Step) * Step + 1f);
        lightProj = Raymath.MatrixOrtho(x0, x1, y0, y1, near, far);
        return true;
    }
}
