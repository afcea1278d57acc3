using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Game.Looks;

/// <summary>
/// The colours and light of one arena theme (the level file's <c>arena.theme</c>): the ground and its border, the
/// land round the arena, the walls and their caps, the gate, the sky behind everything and the sun.
/// </summary>
public sealed record ArenaTheme(
    string Name,
    Rgba Ground, Rgba GroundBorder, Rgba Surround,
    Rgba Wall, Rgba WallCap, Rgba Gate, Rgba GateTrim,
    Rgba Sky, Rgba Sun, float SunIntensity, Rgba SkyAmbient, Rgba GroundAmbient)
{
    public static readonly ArenaTheme Meadow = new("meadow",
        Ground: Palette.Ground, GroundBorder: new(104, 178, 100), Surround: Palette.GroundEdge,
        Wall: Palette.Wall, WallCap: new(250, 246, 236), Gate: Palette.Gate, GateTrim: new(190, 170, 255),
        Sky: Palette.Sky, Sun: new(255, 244, 229), SunIntensity: 1.05f, SkyAmbient: new(150, 170, 200), GroundAmbient: new(90, 80, 70));

    public static readonly ArenaTheme Desert = new("desert",
        Ground: new(236, 200, 130), GroundBorder: new(214, 170, 100), Surround: new(205, 160, 95),
        Wall: new(196, 120, 80), WallCap: new(226, 160, 110), Gate: new(60, 140, 150), GateTrim: new(130, 215, 215),
        Sky: new(250, 205, 150), Sun: new(255, 232, 200), SunIntensity: 1.12f, SkyAmbient: new(175, 160, 150), GroundAmbient: new(120, 90, 60));

    public static readonly ArenaTheme Snow = new("snow",
        Ground: new(222, 234, 246), GroundBorder: new(190, 212, 236), Surround: new(210, 226, 242),
        Wall: new(120, 160, 205), WallCap: new(250, 252, 255), Gate: new(215, 70, 90), GateTrim: new(255, 170, 180),
        Sky: new(196, 222, 245), Sun: new(240, 246, 255), SunIntensity: 0.85f, SkyAmbient: new(160, 178, 210), GroundAmbient: new(110, 115, 130));

    public static readonly ArenaTheme Night = new("night",
        Ground: new(70, 110, 120), GroundBorder: new(52, 86, 100), Surround: new(30, 48, 70),
        Wall: new(90, 96, 140), WallCap: new(150, 160, 210), Gate: new(250, 180, 60), GateTrim: new(255, 236, 150),
        Sky: new(22, 30, 62), Sun: new(170, 190, 255), SunIntensity: 0.95f, SkyAmbient: new(110, 120, 180), GroundAmbient: new(50, 45, 70));

    static readonly ArenaTheme[] All = { Meadow, Desert, Snow, Night };

    /// <summary>The theme a level file names; the validator refuses unknown names, so anything else is the meadow.</summary>
    public static ArenaTheme Named(string? name)
    {
        foreach (var t in All) if (t.Name == name) return t;
        return Meadow;
    }

    /// <summary>Paints the sky and sets the sun for this theme on whatever camera and light the scene has.</summary>
    public void ApplyToScene(Scene scene)
    {
        var camera = scene.MainCamera;
        if (camera != null && !camera.IsDestroyed) camera.Background = Sky;
        var lights = scene.Active<DirectionalLight>();
        for (int i = 0; i < lights.Count; i++)
        {
            lights[i].Color = Sun;
            lights[i].Intensity = SunIntensity;
            lights[i].SkyAmbient = SkyAmbient;
            lights[i].GroundAmbient = GroundAmbient;
        }
    }
}
