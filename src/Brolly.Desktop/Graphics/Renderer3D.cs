using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Graphics;

/// <summary>
/// Owns the GPU side of the 3D world: the low-poly meshes, the lit / unlit / depth shaders and the shadow map,
/// and draws a <see cref="DrawList"/> through a camera. Create after the window opens, dispose before it closes.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private const int ShadowUnit = 10;
    private const int CullFront = 0, CullBack = 1;

    private readonly RenderSettings settings;
    private readonly Mesh[] meshes;
    private readonly Shader unlitShader, depthShader;
    private Material unlitMaterial, depthMaterial;
    // The lit shader by shadow taps (none, hard, soft), each compiled the first time a frame needs it.
    private readonly LitProgram?[] lit = new LitProgram?[3];
    private RenderTexture2D shadowTarget;
    private readonly RibbonMesh plainRibbons = new(), additiveRibbons = new();
    private Material ribbonMaterial;
    private readonly bool shadowsAvailable;
    private bool disposed;

    public RenderSettings Settings => settings;

    /// <summary>False when the shadow map could not be built on this GL; shadows then stay off whatever the setting.</summary>
    public bool ShadowsAvailable => shadowsAvailable;

    public int TriangleCount(MeshKind kind) => meshes[(int)kind].TriangleCount;

    /// <summary>Triangles the last <see cref="Draw"/> sent to the screen, and to the shadow map.</summary>
    public int LastTriangles { get; private set; }
    public int LastShadowTriangles { get; private set; }

    /// <summary>Times the ribbons' GPU meshes were built, the first two at start.</summary>
    internal int RibbonMeshBuilds => plainRibbons.Builds + additiveRibbons.Builds;

    public Renderer3D(RenderSettings settings)
    {
        this.settings = settings;
        meshes = new Mesh[DrawList.MeshCount];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = Shapes.Build((MeshKind)i).Upload();

        unlitShader = LoadInstanced(ShaderSources.UnlitVertex, ShaderSources.UnlitFragment);
        depthShader = LoadInstanced(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        unlitMaterial = MaterialFor(unlitShader);
        depthMaterial = MaterialFor(depthShader);
        // Ribbons carry their colour per vertex: raylib's own shader draws them as they are.
        ribbonMaterial = LoadMaterialDefault();

        shadowsAvailable = BuildShadowTarget(Math.Clamp(settings.ShadowMapSize, 256, 4096));
        // the shader of the setting at start is compiled now, so a GL that cannot build it fails here, not mid-game
        Lit(shadowsAvailable && settings.Shadows != ShadowQuality.Off);
        // The ribbon meshes go up now, not at the first aim: the first upload and the first call of each native
        // function the ribbons use allocate, and an empty draw leaves nothing on screen.
        plainRibbons.Reserve(DrawList.RibbonBuffer.StartCapacity);
        additiveRibbons.Reserve(DrawList.RibbonBuffer.StartCapacity);
        Vector3 nothing = default;
        UpdateMeshBuffer(plainRibbons.Mesh, 0, &nothing, 0, 0);
        Mesh empty = plainRibbons.Mesh;
        empty.VertexCount = 0;
        empty.TriangleCount = 0;
        DrawMesh(empty, ribbonMaterial, Matrix4x4.Identity);
    }

    /// <summary>One compiled lit shader, its material and where its uniforms are.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public Material Material;
        public readonly int LightDir, LightColor, Sky, Ground, ViewPos, ShadowStrength, LightVP;

        public LitProgram(int taps, int shadowMapSize)
        {
            Shader = LoadInstanced(ShaderSources.LitVertex, ShaderSources.LitFragment(taps));
            Material = MaterialFor(Shader);
            LightDir = GetShaderLocation(Shader, "lightDir");
            LightColor = GetShaderLocation(Shader, "lightColor");
            Sky = GetShaderLocation(Shader, "skyColor");
            Ground = GetShaderLocation(Shader, "groundColor");
            ViewPos = GetShaderLocation(Shader, "viewPos");
            ShadowStrength = GetShaderLocation(Shader, "shadowStrength");
            LightVP = GetShaderLocation(Shader, "lightVP");
            if (taps == 0) return;
            SetShaderValue(Shader, GetShaderLocation(Shader, "shadowMap"), ShadowUnit, ShaderUniformDataType.Int);
            var texel = new Vector2(1f / shadowMapSize);
            SetShaderValue(Shader, GetShaderLocation(Shader, "shadowTexel"), texel, ShaderUniformDataType.Vec2);
        }

        public void Unload()
        {
            // Materials share nothing but their maps; the shader is unloaded once (UnloadMaterial would free it too).
            MemFree(Material.Maps);
            UnloadShader(Shader);
        }
    }

    private LitProgram Lit(bool shadows)
    {
        int i = !shadows ? 0 : settings.Shadows == ShadowQuality.Soft ? 2 : 1;
        return lit[i] ??= new LitProgram(i == 2 ? 4 : i, shadowTarget.Depth.Width);
    }

    private static Shader LoadInstanced(string vs, string fs)
    {
        Shader s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s)) throw new InvalidOperationException("a built-in shader failed to compile (see the raylib log above)");
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s, "instanceTransform");
        return s;
    }

    private static Material MaterialFor(Shader s)
    {
        Material m = LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    private bool BuildShadowTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        var rt = new RenderTexture2D { Id = fbo };
        rt.Texture = new Texture2D { Width = size, Height = size };
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
        Rlgl.FramebufferAttach(fbo, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (ok) ok = GlNative.MakeShadowSampler(rt.Depth.Id);
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Console.Error.WriteLine("warning: shadow map unavailable on this GL; shadows are off");
            return false;
        }
        shadowTarget = rt;
        return true;
    }

    /// <summary>
    /// Draws the list through <paramref name="view"/>: shadow pass (when on), then opaque, transparent, unlit,
    /// ribbons and additive glows. Call between BeginDrawing and the 2D overlay.
    /// </summary>
    /// <summary>Where in the framebuffer the scene is drawn (pixels, bottom-left origin); null for all of it.</summary>
    public Rectangle? Viewport { get; set; }

    /// <summary>When on, each pass counts its bytes in its stage (ribbons in the particles'); off (its own books)
    /// unless the host gives its own.</summary>
    public HostAllocations Allocations { get; set; } = new();

    public void Draw(DrawList list, in ViewMatrices view)
    {
        bool shadows = shadowsAvailable && settings.Shadows != ShadowQuality.Off;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        Vector3 lightDir = list.HasLight ? list.LightDirection : Vector3.Normalize(settings.LightDirection);
        LastTriangles = 0;
        LastShadowTriangles = 0;
        RenderTimings? timings = settings.Timings;
        using (Allocations.Measure(HostAllocations.Stage.ShadowPass))
        {
            timings?.Start();
            if (shadows) lightVP = DrawShadowPass(list, view.Focus, lightDir);
            timings?.EndShadow();
        }
        // the rest is the 3D pass, but for the ribbons
        using var worldPass = Allocations.Measure(HostAllocations.Stage.WorldPass);

        Vector3 eye = view.Eye;
        Matrix4x4 rlView = Matrix4x4.Transpose(view.View);
        Matrix4x4 rlProj = Matrix4x4.Transpose(view.Projection);
        // The world is left-handed (+Z away from the camera); if the camera mirrors, the front faces swap.
        int cull = (view.View * view.Projection).GetDeterminant() > 0 ? CullFront : CullBack;

        // The shadow pass leaves the viewport on the whole framebuffer.
        if (Viewport is { } vp) Rlgl.Viewport((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height);
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(rlProj);
        Rlgl.SetMatrixModelView(rlView);
        Rlgl.SetCullFace(cull);

        LitProgram program = Lit(shadows);
        Material litMaterial = program.Material;
        SetLitUniforms(program, list, lightDir, eye, lightVP);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        DrawPass(list, DrawList.OpaqueCaster, litMaterial);
        DrawPass(list, DrawList.OpaqueReceiver, litMaterial);
        timings?.EndWorld();
        // Unlit things (billboards, ribbons, rings) are seen from both sides.
        Rlgl.DisableBackfaceCulling();
        DrawPass(list, DrawList.Unlit, unlitMaterial);
        using (Allocations.Measure(HostAllocations.Stage.Particles)) DrawRibbons(plainRibbons, list.PlainRibbons);
        Rlgl.EnableBackfaceCulling();

        Rlgl.DisableDepthMask();
        DrawPass(list, DrawList.Transparent, litMaterial);
        BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableBackfaceCulling();
        DrawPass(list, DrawList.Additive, unlitMaterial);
        using (Allocations.Measure(HostAllocations.Stage.Particles)) DrawRibbons(additiveRibbons, list.AdditiveRibbons);
        Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        Rlgl.EnableDepthMask();
        timings?.EndParticles();

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(CullBack);
        EndMode3D();
    }

    private Matrix4x4 DrawShadowPass(DrawList list, Vector3 focus, Vector3 dir)
    {
        float extent = settings.ShadowExtent;
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float distance = extent * 2.5f;
        // Snap the focus to whole texels so shadow edges do not shimmer as the camera follows.
        float texel = 2 * extent / shadowTarget.Texture.Width;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
        // The map covers every caster of the frame when they fit in a few squares' width (the arena); the
        // depth range stays as long as the square's, so the shader's bias means the same in metres.
        if (!list.HasCasters || !ShadowFit.TryFit(list.CasterMin, list.CasterMax, dir, distance * 2 - 0.5f, 4 * extent,
                                                  out Matrix4x4 lightView, out Matrix4x4 lightProj))
        {
            lightView = Raymath.MatrixLookAt(focus - dir * distance, focus, up);
            lightProj = Raymath.MatrixOrtho(-extent, extent, -extent, extent, 0.5, distance * 2);
        }

        BeginTextureMode(shadowTarget);
        ClearBackground(Color.White);
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(lightProj);
        Rlgl.SetMatrixModelView(lightView);
        Rlgl.DisableBackfaceCulling();
        LastShadowTriangles = DrawPass(list, DrawList.Shadow, depthMaterial);
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        return Raymath.MatrixMultiply(lightView, lightProj);
    }

    private void SetLitUniforms(LitProgram p, DrawList list, Vector3 dir, Vector3 eye, Matrix4x4 lightVP)
    {
        bool own = list.HasLight;
        SetShaderValue(p.Shader, p.LightDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.LightColor, ToVec3(own ? list.LightColor : settings.LightColor), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Sky, ToVec3(own ? list.SkyColor : settings.SkyColor), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ground, ToVec3(own ? list.GroundColor : settings.GroundColor), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        if (p.ShadowStrength >= 0) SetShaderValue(p.Shader, p.ShadowStrength, settings.ShadowStrength, ShaderUniformDataType.Float);
        if (p.LightVP >= 0) SetShaderValueMatrix(p.Shader, p.LightVP, lightVP);
    }

    private static Vector3 ToVec3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    // Returns the triangles drawn; only the visible passes count towards LastTriangles.
    private int DrawPass(DrawList list, int pass, Material material)
    {
        int baseSlot = pass * DrawList.MeshCount, triangles = 0;
        for (int k = 0; k < DrawList.MeshCount; k++)
        {
            int n = list.Counts[baseSlot + k];
            if (n == 0) continue;
            fixed (Matrix4x4* p = list.Items[baseSlot + k])
                DrawMeshInstanced(meshes[k], material, p, n);
            triangles += n * meshes[k].TriangleCount;
        }
        if (pass != DrawList.Shadow) LastTriangles += triangles;
        return triangles;
    }

    // One draw for all the ribbons of a blend: the frame's triangles go up into a buffer that only ever grows.
    private void DrawRibbons(RibbonMesh target, DrawList.RibbonBuffer ribbons)
    {
        if (ribbons.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        target.Upload(ribbons);
        Mesh m = target.Mesh;
        m.VertexCount = ribbons.Count;
        m.TriangleCount = ribbons.Count / 3;
        DrawMesh(m, ribbonMaterial, Matrix4x4.Identity);
        LastTriangles += ribbons.Count / 3;
    }

    /// <summary>A dynamic, unindexed mesh of positions and colours, reallocated only when a frame needs more room.</summary>
    private sealed class RibbonMesh
    {
        public Mesh Mesh;
        private int capacity;
        public int Builds { get; private set; }

        /// <summary>Room on the GPU for <paramref name="vertices"/> without building the mesh again.</summary>
        public void Reserve(int vertices)
        {
            if (vertices <= capacity) return;
            // Doubling from the old room, so a path that keeps growing builds the mesh again only now and then.
            int room = Math.Max(vertices, Math.Max(DrawList.RibbonBuffer.StartCapacity, capacity * 2));
            Release();
            capacity = room;
            Mesh = new Mesh(capacity, capacity / 3);
            Mesh.AllocVertices();
            Mesh.AllocColors();
            Mesh.AllocTexCoords();
            UploadMesh(ref Mesh, true);
            Builds++;
        }

        public void Upload(DrawList.RibbonBuffer b)
        {
            Reserve(b.Count);
            fixed (Vector3* v = b.Positions) UpdateMeshBuffer(Mesh, 0, v, b.Count * sizeof(Vector3), 0);
            fixed (Color* c = b.Colors) UpdateMeshBuffer(Mesh, 3, c, b.Count * sizeof(Color), 0);
        }

        public void Release()
        {
            if (capacity == 0) return;
            Mesh.VertexCount = capacity;
            Mesh.TriangleCount = capacity / 3;
            UnloadMesh(Mesh);
            capacity = 0;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (shadowsAvailable) Rlgl.UnloadFramebuffer(shadowTarget.Id);
        foreach (Mesh m in meshes) UnloadMesh(m);
        plainRibbons.Release();
        additiveRibbons.Release();
        MemFree(ribbonMaterial.Maps);
        // Materials share nothing but their maps; shaders are unloaded once each (UnloadMaterial would free them twice).
        foreach (LitProgram? p in lit) p?.Unload();
        MemFree(unlitMaterial.Maps);
        MemFree(depthMaterial.Maps);
        UnloadShader(unlitShader);
        UnloadShader(depthShader);
    }
}
