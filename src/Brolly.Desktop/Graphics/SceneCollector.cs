using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Walks a scene's active renderers into a <see cref="DrawList"/> and builds the camera matrices from the scene's
/// main camera, with the same projection the engine uses for its screen↔world conversions (so a click lands on
/// what is drawn under it). Allocation-free per frame once the buffers have grown.
/// </summary>
public sealed class SceneCollector
{
    private readonly Vector3[] pointBuffer = new Vector3[Math.Max(TrailRenderer.Capacity, 256)];

    /// <summary>Screen-space nudge of the camera, in world units along its right/up axes (haptic pulses).</summary>
    public Vector2 CameraNudge { get; set; }

    /// <summary>When on, trails and particles are counted in their own stage, apart from the walk around them (the
    /// host's); off (its own books) unless the host gives its own.</summary>
    public HostAllocations Allocations { get; set; } = new();

    /// <summary>
    /// The projection the engine's <see cref="Camera"/> implies: x/(z·tan·aspect), y/(z·tan), depth along +Z,
    /// written as a row-vector matrix with GL's −1..1 depth range.
    /// </summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float t = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float range = far - near;
        return new Matrix4x4(
            1f / (t * aspect), 0, 0, 0,
            0, 1f / t, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Camera matrices for the frame; false when the scene has no main camera.</summary>
    public bool TryGetView(Scene scene, out ViewMatrices view)
    {
        Camera? cam = scene.MainCamera;
        if (cam == null || cam.IsDestroyed || !cam.IsActiveAndEnabled)
        {
            view = default;
            return false;
        }
        Matrix4x4 v = cam.ViewMatrix;
        Vector3 eye = cam.Transform.Position;
        if (CameraNudge != Vector2.Zero)
            v *= Matrix4x4.CreateTranslation(-CameraNudge.X, -CameraNudge.Y, 0);
        Matrix4x4 p = Projection(cam.FieldOfView, cam.Aspect, cam.Near, cam.Far);
        Vector3 fwd = cam.Transform.Forward;
        // Shadows cover the ground around the point the camera looks at.
        float dist = fwd.Y < -0.05f ? Math.Clamp(-eye.Y / fwd.Y, 2f, 40f) : 12f;
        view = new ViewMatrices(v, p, eye, eye + fwd * dist);
        return true;
    }

    public static MeshKind KindOf(PrimitiveShape s) => s switch
    {
        PrimitiveShape.Cube => MeshKind.Cube,
        PrimitiveShape.Sphere => MeshKind.Sphere,
        PrimitiveShape.Capsule => MeshKind.Capsule,
        PrimitiveShape.Cylinder => MeshKind.Cylinder,
        PrimitiveShape.Cone => MeshKind.Cone,
        PrimitiveShape.Plane => MeshKind.Plane,
        PrimitiveShape.Disc => MeshKind.Disc,
        PrimitiveShape.Ring => MeshKind.Ring,
        PrimitiveShape.Quad => MeshKind.Quad,
        PrimitiveShape.Wedge => MeshKind.Wedge,
        _ => MeshKind.Cube,
    };

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Fills <paramref name="list"/> with everything the scene shows this frame.</summary>
    public void Collect(Scene scene, DrawList list, in ViewMatrices view)
    {
        list.Clear();
        list.SetView(view, scene.ScreenSize.Y);
        SetLight(scene, list);

        ActiveSet<MeshRenderer> meshes = scene.Active<MeshRenderer>();
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer r = meshes[i];
            Surface surface = r.Unlit ? Surface.Unlit : r.CastShadows ? Surface.Lit : Surface.LitNoCast;
            list.Add(KindOf(r.Shape), r.Transform.LocalToWorld, ToColor(r.Color), surface);
        }

        ActiveSet<LineRenderer> lines = scene.Active<LineRenderer>();
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer l = lines[i];
            ReadOnlySpan<Vector3> pts = l.Positions;
            if (pts.Length < 2) continue;
            list.AddRibbon(pts, l.Width, ToColor(l.Color), flat: true);
        }

        using (Allocations.Measure(HostAllocations.Stage.Particles))
        {
            ActiveSet<TrailRenderer> trails = scene.Active<TrailRenderer>();
            for (int i = 0; i < trails.Count; i++) AddTrail(list, trails[i]);

            ActiveSet<ParticleEmitter> emitters = scene.Active<ParticleEmitter>();
            for (int i = 0; i < emitters.Count; i++) AddParticles(list, emitters[i], view);
        }
    }

    // The shader's light is the scene light scaled down so that white surfaces under sun plus ambient stay below white.
    internal const float SunScale = 0.72f, SkyScale = 0.78f, GroundScale = 0.85f;

    /// <summary>Copies the first active sun of the scene into the list (a themed level sets its colours).</summary>
    public static void SetLight(Scene scene, DrawList list)
    {
        ActiveSet<DirectionalLight> lights = scene.Active<DirectionalLight>();
        list.HasLight = false;
        for (int i = 0; i < lights.Count; i++)
        {
            DirectionalLight l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            Vector3 d = l.Direction;
            if (d.LengthSquared() < 1e-6f) continue;
            list.HasLight = true;
            list.LightDirection = Vector3.Normalize(d);
            list.LightColor = Scaled(l.Color, SunScale * l.Intensity);
            list.SkyColor = Scaled(l.SkyAmbient, SkyScale);
            list.GroundColor = Scaled(l.GroundAmbient, GroundScale);
            return;
        }
    }

    private static Color Scaled(Rgba c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), (byte)255);

    private void AddTrail(DrawList list, TrailRenderer t)
    {
        int n = Math.Min(t.PointCount, pointBuffer.Length);
        if (n < 2 || t.Lifetime <= 0) return;
        for (int k = 0; k < n; k++) pointBuffer[k] = t.GetPoint(k, out _);
        t.GetPoint(0, out float oldestAge);
        // Oldest end thin and faded, newest end full width and colour.
        float fade = Math.Clamp(1f - oldestAge / t.Lifetime, 0f, 1f);
        Color head = ToColor(t.Color);
        Color tail = head;
        tail.A = (byte)(head.A * fade * 0.2f);
        list.AddRibbon(pointBuffer.AsSpan(0, n), t.Width * fade * 0.2f, t.Width, tail, head, flat: false);
    }

    private static void AddParticles(DrawList list, ParticleEmitter e, in ViewMatrices view)
    {
        ReadOnlySpan<ParticleEmitter.Particle> ps = e.Particles;
        if (ps.Length == 0) return;
        // Billboards face the camera: the rows of the inverse view rotation are the camera's axes.
        Matrix4x4.Invert(view.View, out Matrix4x4 camWorld);
        Vector3 right = new(camWorld.M11, camWorld.M12, camWorld.M13);
        Vector3 up = new(camWorld.M21, camWorld.M22, camWorld.M23);
        Vector3 toCam = -new Vector3(camWorld.M31, camWorld.M32, camWorld.M33);
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly ParticleEmitter.Particle p = ref ps[i];
            (Rgba rgba, float size) = e.Appearance(p);
            if (rgba.A == 0 || size <= 0) continue;
            Color c = ToColor(rgba);
            Vector3 pos = e.WorldPosition(p);
            switch (e.Look)
            {
                case ParticleLook.Confetti:
                {
                    float spin = p.Spin * p.Age;
                    Matrix4x4 m = Matrix4x4.CreateScale(size, size * 0.12f, size * 0.6f)
                                  * Matrix4x4.CreateFromYawPitchRoll(spin + i, spin * 0.7f, spin * 0.4f + i)
                                  * Matrix4x4.CreateTranslation(pos);
                    c.A = 255; // confetti stays solid and shrinks instead: transparent cubes would need sorting
                    list.Add(MeshKind.Cube, m, c, Surface.LitNoCast);
                    break;
                }
                case ParticleLook.Ring:
                {
                    Matrix4x4 m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(pos);
                    list.Add(MeshKind.Ring, m, c, Surface.Unlit);
                    break;
                }
                case ParticleLook.Smoke:
                    list.Add(MeshKind.Sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos), c, Surface.LitNoCast);
                    break;
                default:
                {
                    // Disc lies in XZ facing +Y: map X→right, Y→towards the camera, Z→up.
                    var m = new Matrix4x4(
                        right.X * size, right.Y * size, right.Z * size, 0,
                        toCam.X, toCam.Y, toCam.Z, 0,
                        up.X * size, up.Y * size, up.Z * size, 0,
                        pos.X, pos.Y, pos.Z, 1);
                    list.Add(MeshKind.Disc, m, c, e.Look == ParticleLook.Glow ? Surface.Additive : Surface.Unlit);
                    break;
                }
            }
        }
    }
}
