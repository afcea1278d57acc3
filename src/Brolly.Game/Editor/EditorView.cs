using System.Numerics;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>
/// The arena seen straight from above, fitted into the view part of the window, with the arena's length running
/// left to right (+z to the right, +x down) so a long arena fills a wide window. The camera is a narrow
/// perspective one high up; on the ground plane its picture is exactly the mapping below, so a click lands on the
/// ground point drawn under it.
/// </summary>
public readonly struct EditorView
{
    public const float FieldOfView = 30f;
    const float Margin = 1.6f;

    /// <summary>Metres of ground per window pixel.</summary>
    public readonly float MetresPerPixel;
    public readonly Vector3 Eye;
    readonly float width, height;

    public EditorView(ArenaData arena, EditorLayout layout)
    {
        width = layout.Width; height = layout.Height;
        var view = layout.View;
        float len = arena.back + arena.length + 2 * Margin, wide = arena.width + 2 * Margin;
        MetresPerPixel = MathF.Max(len / Math.Max(1, view.W), wide / Math.Max(1, view.H));
        // The view's centre in window pixels sits this far from the window's centre; move the eye the other way.
        var offset = view.Centre - new Vector2(width / 2, height / 2);
        float cz = (arena.length - arena.back) / 2f, cx = 0;
        float h = MetresPerPixel * height / (2f * MathF.Tan(FieldOfView * MathF.PI / 360f));
        Eye = new Vector3(cx - offset.Y * MetresPerPixel, h, cz - offset.X * MetresPerPixel);
    }

    /// <summary>Looking down −y with the picture's right along +z and its top along −x.</summary>
    public static Quaternion Rotation => Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        0, 0, 1, 0,
        -1, 0, 0, 0,
        0, -1, 0, 0,
        0, 0, 0, 1));

    /// <summary>Ground point (x, z) → window pixel.</summary>
    public Vector2 ToWindow(Vector2 ground) =>
        new(width / 2 + (ground.Y - Eye.Z) / MetresPerPixel, height / 2 + (ground.X - Eye.X) / MetresPerPixel);

    /// <summary>Window pixel → ground point (x, z).</summary>
    public Vector2 ToGround(Vector2 window) =>
        new(Eye.X + (window.Y - height / 2) * MetresPerPixel, Eye.Z + (window.X - width / 2) * MetresPerPixel);
}
