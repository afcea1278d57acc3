using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Rendering;

/// <summary>
/// A perspective camera looking down its object's +Z axis. Screen points are pixels of the host's screen with the
/// origin at the bottom left; depth is the distance along the view axis.
/// </summary>
public sealed class Camera : Component
{
    bool isMain;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 300f;
    public Rgba Background { get; set; } = new(142, 202, 230);

    public bool IsMain
    {
        get => isMain;
        set { isMain = value; if (value && Object != null && IsActiveAndEnabled) Scene.MainCamera = this; }
    }

    Vector2 Screen => Scene.ScreenSize.X > 0 && Scene.ScreenSize.Y > 0 ? Scene.ScreenSize : new Vector2(540, 960);
    public float Aspect => Screen.X / Screen.Y;
    float TanHalf => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>World → view (left-handed: +X right, +Y up, +Z into the screen).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Vector3 WorldToView(Vector3 p) => Vector3.Transform(p, ViewMatrix);

    /// <summary>World point → (screen x, screen y, depth). A point behind the camera has a negative depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToView(world);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float xn = v.X / (z * TanHalf * Aspect);
        float yn = v.Y / (z * TanHalf);
        var s = Screen;
        return new Vector3((xn + 1f) * 0.5f * s.X, (yn + 1f) * 0.5f * s.Y, v.Z);
    }

    /// <summary>(screen x, screen y, depth) → world point that many units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Screen;
        float xn = screen.X / s.X * 2f - 1f, yn = screen.Y / s.Y * 2f - 1f;
        var v = new Vector3(xn * TanHalf * Aspect * screen.Z, yn * TanHalf * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(v, Transform.Rotation);
    }

    /// <summary>A ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Screen;
        float xn = screen.X / s.X * 2f - 1f, yn = screen.Y / s.Y * 2f - 1f;
        var dirView = Vector3.Normalize(new Vector3(xn * TanHalf * Aspect, yn * TanHalf, 1f));
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(dirView, rot);
        var origin = Transform.Position + dir * (Near / dirView.Z);
        return new Ray(origin, dir);
    }

    protected internal override void OnActivated() { if (isMain) Scene.MainCamera = this; }
    protected internal override void OnDeactivated() { if (Scene.MainCamera == this) Scene.MainCamera = null; }
    protected internal override void OnRemoved() { if (Scene.MainCamera == this) Scene.MainCamera = null; }
}
