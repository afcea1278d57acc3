/*
 * Uploads everything once in the constructor, which needs an open raylib window, and then redraws
 * the same content on every Draw. The meshes and the per-pass instance arrays share one index, the
 * position in Kinds. Draw first fills the shadow map from pass 0, if shadows are on, then draws
 * the screen from opaque to additive, setting the GL state by hand and putting it back at the end.
 * Dispose frees the GPU objects, so it has to run while the window is still open.
 */
using System.Numerics;
using Brolly.Desktop.Graphics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Bench;

/// <summary>
/// The baseline the renderer is held to: plain raylib drawing one frozen frame of the arena. It takes a copy of a
/// draw list (every instance's transform and colour, the ribbons' triangles) and draws it the way a raylib program
/// written by hand would: every shape at the detail the scene names it (12 sides round, nothing coarser), a
/// <c>DrawMeshInstanced</c> per shape and pass, every lit opaque thing into a shadow map of the same size over the
/// same square, and the ribbons as one mesh. No scene, no walk, no choice of what to leave out.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    /// <summary>
    /// Texture unit of the shadow map. The constructor writes it into the sampler uniform and Draw
    /// binds the depth texture there, so both must use this number.
    /// </summary>
    private const int ShadowUnit = 10;
    /// <summary>
    /// The order here is the index into the meshes and into each pass's items. FrozenFrame.Of also
    /// searches this list to turn a coarse mesh back into its full shape.
    /// </summary>
    internal static readonly MeshKind[] Kinds =
    {
        MeshKind.Cube, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder, MeshKind.Cone,
        MeshKind.Plane, MeshKind.Quad, MeshKind.Disc, MeshKind.Ring, MeshKind.Wedge,
    };

    private readonly Mesh[] meshes = new Mesh[Kinds.Length];
    // [pass][kind]: opaque casters, opaque receivers, transparent, unlit, additive
    private readonly Matrix4x4[][][] items = new Matrix4x4[5][][];
    private readonly Shader lit, unlit, depth;
    private Material litMat, unlitMat, depthMat, plainMat;
    private readonly Mesh ribbons;
    private readonly bool hasRibbons;
    private readonly RenderTexture2D shadowTarget;
    private readonly int locLightDir, locLightColor, locSky, locGround, locViewPos, locShadowStrength, locLightVP;
    private readonly RenderSettings settings;
    private readonly Vector3 lightDir;
    private readonly Color lightColor, sky, ground;

    public BareLoop(FrozenFrame frozen, RenderSettings settings)
    {
        this.settings = settings;
        for (int i = 0; i < Kinds.Length; i++) meshes[i] = Shapes.Build(Kinds[i]).Upload();
        for (int pass = 0; pass < 5; pass++)
        {
            items[pass] = new Matrix4x4[Kinds.Length][];
            for (int k = 0; k < Kinds.Length; k++) items[pass][k] = frozen.Items(pass, Kinds[k]);
        }
        hasRibbons = frozen.RibbonPositions.Length > 0;
        if (hasRibbons)
        {
            // The vertices are not indexed: three in a row make a triangle, so 300 positions give
            // 100 triangles.
            ribbons = new Mesh(frozen.RibbonPositions.Length, frozen.RibbonPositions.Length / 3);
            ribbons.AllocVertices();
            ribbons.AllocColors();
            ribbons.AllocTexCoords();
            frozen.RibbonPositions.CopyTo(ribbons.VerticesAs<Vector3>());
            frozen.RibbonColors.CopyTo(ribbons.ColorsAs<Color>());
            UploadMesh(ref ribbons, false);
        }

        // the renderer's own shader for the setting: the two differ in what they draw, not in how a pixel is lit
        int taps = settings.Shadows == ShadowQuality.Off ? 0 : settings.Shadows == ShadowQuality.Soft ? 4 : 1;
        // The tap count picks the fragment shader: 0 with shadows off, 4 for Soft, 1 otherwise.
        lit = Load(ShaderSources.LitVertex, ShaderSources.LitFragment(taps));
        unlit = Load(ShaderSources.UnlitVertex, ShaderSources.UnlitFragment);
        depth = Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        litMat = LoadMaterialDefault(); litMat.Shader = lit;
        unlitMat = LoadMaterialDefault(); unlitMat.Shader = unlit;
        depthMat = LoadMaterialDefault(); depthMat.Shader = depth;
        plainMat = LoadMaterialDefault();
        locLightDir = GetShaderLocation(lit, "lightDir");
        locLightColor = GetShaderLocation(lit, "lightColor");
        locSky = GetShaderLocation(lit, "skyColor");
        locGround = GetShaderLocation(lit, "groundColor");
        locViewPos = GetShaderLocation(lit, "viewPos");
        locShadowStrength = GetShaderLocation(lit, "shadowStrength");
        locLightVP = GetShaderLocation(lit, "lightVP");
        // These two uniforms don't change between frames and stay with the program, so setting
        // them once is enough.
        SetShaderValue(lit, GetShaderLocation(lit, "shadowMap"), ShadowUnit, ShaderUniformDataType.Int);
        SetShaderValue(lit, GetShaderLocation(lit, "shadowTexel"), new Vector2(1f / settings.ShadowMapSize), ShaderUniformDataType.Vec2);

        int size = settings.ShadowMapSize;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        // The colour texture has a size but no id: nothing is drawn to it, but BeginTextureMode
        // takes its viewport from that size.
        shadowTarget = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = size, Height = size } };
        // Passing false asks for a texture rather than a renderbuffer, because the lit shader has
        // to sample the depth.
        shadowTarget.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
        Rlgl.FramebufferAttach(fbo, shadowTarget.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        GlNative.MakeShadowSampler(shadowTarget.Depth.Id);

        // The light comes from the frozen frame as a whole or from the settings as a whole, never
        // a mix.
        lightDir = frozen.HasLight ? frozen.LightDirection : Vector3.Normalize(settings.LightDirection);
        lightColor = frozen.HasLight ? frozen.LightColor : settings.LightColor;
        sky = frozen.HasLight ? frozen.SkyColor : settings.SkyColor;
        ground = frozen.HasLight ? frozen.GroundColor : settings.GroundColor;
    }

    /// <summary>
    /// DrawMeshInstanced finds the per-instance matrix through the MatrixModel location, so that
    /// slot is pointed at the instanceTransform attribute. Without it the instances would not get
    /// their transforms.
    /// </summary>
    private static Shader Load(string vs, string fs)
    {
        Shader s = LoadShaderFromMemory(vs, fs);
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s, "instanceTransform");
        return s;
    }

    /// <summary>Triangles of one frame on screen and in the shadow map.</summary>
    public (int Screen, int Shadow) Triangles()
    {
        // Ribbons count on screen only, and pass 0 counts twice: 100 cubes of 12 triangles there
        // add 1200 to both figures, whatever the shadow setting.
        int screen = hasRibbons ? ribbons.TriangleCount : 0, shadow = 0;
        for (int pass = 0; pass < 5; pass++)
            for (int k = 0; k < Kinds.Length; k++)
            {
                int t = items[pass][k].Length * meshes[k].TriangleCount;
                screen += t;
                if (pass == 0) shadow += t;
            }
        return (screen, shadow);
    }

    /// <summary>Draws the frozen frame; call between BeginDrawing and the HUD.</summary>
    public void Draw(in ViewMatrices view)
    {
        bool shadows = settings.Shadows != ShadowQuality.Off;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            // the same square around the camera's focus as the game's shadow map, all casters in it
            float extent = settings.ShadowExtent, distance = extent * 2.5f;
            // lightDir points from the light into the scene, so the eye is set back against it.
            // With an extent of 20 the eye is 50 away and the far plane at 100, which puts the
            // focus about halfway through the depth range.
            Matrix4x4 lv = Raymath.MatrixLookAt(view.Focus - lightDir * distance, view.Focus, Vector3.UnitY);
            Matrix4x4 lp = Raymath.MatrixOrtho(-extent, extent, -extent, extent, 0.5, distance * 2);
            BeginTextureMode(shadowTarget);
            ClearBackground(Color.White);
            // This camera is only a placeholder: BeginMode3D sets up the 3D state, and the two
            // matrices set next replace its own. They must come after it.
            BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(lp);
            Rlgl.SetMatrixModelView(lv);
            Rlgl.DisableBackfaceCulling();
            Pass(0, depthMat);
            Rlgl.EnableBackfaceCulling();
            EndMode3D();
            EndTextureMode();
            lightVP = Raymath.MatrixMultiply(lv, lp);
        }

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        // The view's matrices are laid out for row vectors and raylib expects the transpose. The
        // light's matrices come from Raymath and are already in raylib's layout.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        // The determinant's sign tells whether the view-projection flips the winding of triangles;
        // 0 culls front faces and 1 back faces, so the visible side is kept either way.
        Rlgl.SetCullFace((view.View * view.Projection).GetDeterminant() > 0 ? 0 : 1);
        SetShaderValue(lit, locLightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locLightColor, Vec(lightColor), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locSky, Vec(sky), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locGround, Vec(ground), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locViewPos, view.Eye, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locShadowStrength, settings.ShadowStrength, ShaderUniformDataType.Float);
        SetShaderValueMatrix(lit, locLightVP, lightVP);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            // Unit 0 is made active again so that later texture binds don't replace the shadow
            // map.
            Rlgl.ActiveTextureSlot(0);
        }
        Pass(0, litMat);
        Pass(1, litMat);
        Rlgl.DisableBackfaceCulling();
        Pass(3, unlitMat);
        if (hasRibbons) DrawMesh(ribbons, plainMat, Matrix4x4.Identity);
        // Transparent and additive things are still tested against the opaque depth but don't
        // write their own, so they can't hide one another. They must therefore come after
        // everything opaque.
        Rlgl.DisableDepthMask();
        Pass(2, litMat);
        BeginBlendMode(BlendMode.Additive);
        Pass(4, unlitMat);
        EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        // Back-face culling is raylib's default, which whatever is drawn next relies on.
        Rlgl.SetCullFace(1);
        EndMode3D();
    }

    private void Pass(int pass, Material material)
    {
        for (int k = 0; k < Kinds.Length; k++)
        {
            Matrix4x4[] a = items[pass][k];
            // Pinning an empty array gives a null pointer, so kinds without instances are skipped.
            if (a.Length == 0) continue;
            fixed (Matrix4x4* p = a) DrawMeshInstanced(meshes[k], material, p, a.Length);
        }
    }

    /// <summary>
    /// Scales bytes to 0–1 and drops alpha: 51 becomes 0.2.
    /// </summary>
    private static Vector3 Vec(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        // Unloading the framebuffer also deletes the depth texture attached to it.
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        foreach (Mesh m in meshes) UnloadMesh(m);
        if (hasRibbons) UnloadMesh(ribbons);
        // Only the map arrays are freed here, since UnloadMaterial would unload the shaders too,
        // and those are unloaded once below.
        MemFree(litMat.Maps);
        MemFree(unlitMat.Maps);
        MemFree(depthMat.Maps);
        MemFree(plainMat.Maps);
        UnloadShader(lit);
        UnloadShader(unlit);
        UnloadShader(depth);
    }
}
