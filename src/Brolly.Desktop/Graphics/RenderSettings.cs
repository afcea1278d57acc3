using System.Numerics;
using Raylib_cs;

namespace Brolly.Desktop.Graphics;

/// <summary>How the world is lit and how much the renderer may spend on it.</summary>
public sealed class RenderSettings
{
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Soft;

    /// <summary>Side of the square shadow map in texels; read when the renderer is created.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>Half the side of the square the shadow map covers around the camera's focus, in world units.</summary>
    public float ShadowExtent { get; set; } = 14f;

    /// <summary>0 = shadows invisible, 1 = shadowed areas get no direct light at all.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    public Color LightColor { get; set; } = new(190, 182, 168, 255);
    public Color SkyColor { get; set; } = new(118, 126, 146, 255);
    public Color GroundColor { get; set; } = new(78, 70, 66, 255);
    public Color ClearColor { get; set; } = new(142, 206, 235, 255);

    /// <summary>4× multisampling; read when the window opens. Costly on software GL, so off by default.</summary>
    public bool Msaa { get; set; }

    /// <summary>World units flat discs are lifted above whatever lies at the same height (brush marks on the ground).</summary>
    public float DecalLift { get; set; } = 0.012f;

    /// <summary>When set, the renderer times its passes into it every frame (benchmarks); null costs nothing.</summary>
    public RenderTimings? Timings { get; set; }
}
