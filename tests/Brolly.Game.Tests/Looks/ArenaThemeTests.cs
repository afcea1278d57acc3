/*
 * Builds a small arena from the first shipped level and checks the colours, light and colliders it
 * leaves in the scene. Level swaps the arena data, Build instantiates the level beside a camera
 * and a sun, and the tests then look parts up by object name. No frame is run, so what they check
 * must be in place as soon as Instantiate returns. The wall test treats the colliders as solid
 * boxes and probes points around the edge to find gaps.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Arena;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Tests;

/// <summary>The arena's look fields: a theme colours the level and the scene's sky and sun, and a rounded arena closes
/// its corners with walls while the ground stays the rectangle the validator checks against.</summary>
[Collection("game")]
public class ArenaThemeTests
{
    /// <summary>
    /// The with expression copies the shipped level and replaces only its arena, so the shared
    /// level keeps its own. The arena spans x from -5 to 5 and z from -4 to 24.
    /// </summary>
    static LevelData Level(string theme, string shape) => FingerGame.Shipped.Levels[0] with
    {
        arena = new ArenaData { width = 10, back = 4, length = 24, theme = theme, shape = shape },
    };

    /// <summary>
    /// The camera and sun are made before the level is instantiated, because the theme test expects
    /// the level to have set their sky and light by the time this returns. The caller disposes the
    /// scene.
    /// </summary>
    static (Scene scene, SceneObject root, Camera camera, DirectionalLight sun) Build(LevelData data)
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        var sun = scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        var root = scene.Instantiate(LevelBuilder.CreateTemplate(data, FingerGame.Shipped.Tuning, "look"));
        return (scene, root, camera, sun);
    }

    static Rgba ColourOf(SceneObject root, string name) =>
        root.Transform.FindDeep(name)!.Object.GetComponent<MeshRenderer>()!.Color;

    public static TheoryData<string, string> Themes() => new()
    {
        { "meadow", "rect" }, { "desert", "rect" }, { "snow", "rounded" }, { "night", "rounded" },
    };

    [Theory, MemberData(nameof(Themes))]
    public void AThemedLevelBuildsWithItsThemesColoursAndLight(string theme, string shape)
    {
        var expected = ArenaTheme.Named(theme);
        // Without this check, a lookup that gave some other theme for the name could pass, since
        // the level and the expected values would share the same wrong theme.
        Assert.Equal(theme, expected.Name);
        var (scene, root, camera, sun) = Build(Level(theme, shape));
        using (scene)
        {
            Assert.Equal(expected.Sky, camera.Background);
            Assert.Equal(expected.Sun, sun.Color);
            Assert.Equal(expected.SunIntensity, sun.Intensity);
            Assert.Equal(expected.SkyAmbient, sun.SkyAmbient);
            Assert.Equal(expected.GroundAmbient, sun.GroundAmbient);
            Assert.Equal(expected.Wall, ColourOf(root, "Wall Left"));
            Assert.Equal(expected.Gate, ColourOf(root, "Gate"));
            // A rounded arena shows its ground through a separate "Ground Look" object, while a
            // rectangular one is drawn by "Ground" itself. Either may hold several renderers, and
            // all must have the theme's colour.
            var ground = root.Transform.FindDeep(shape == "rounded" ? "Ground Look" : "Ground")!.Object;
            var pieces = ground.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(pieces);
            Assert.All(pieces, r => Assert.Equal(expected.Ground, r.Color));
        }
    }

    [Fact]
    public void ThemesLookApartFromEachOther()
    {
        var themes = new[] { ArenaTheme.Meadow, ArenaTheme.Desert, ArenaTheme.Snow, ArenaTheme.Night };
        // Starting j after i compares each pair once: four themes give six pairs.
        for (int i = 0; i < themes.Length; i++)
            for (int j = i + 1; j < themes.Length; j++)
            {
                Assert.NotEqual(themes[i].Ground, themes[j].Ground);
                Assert.NotEqual(themes[i].Sky, themes[j].Sky);
            }
    }

    [Theory]
    [InlineData("rect")]
    [InlineData("rounded")]
    public void TheOuterWallsCloseTheArenaAndTheGroundStaysTheWholeRectangle(string shape)
    {
        var data = Level("meadow", shape);
        var (scene, root, _, _) = Build(data);
        using (scene)
        {
            var a = data.arena;
            float zMin = -a.back, zMax = a.length;
            var ground = root.Transform.FindDeep("Ground")!.Object;
            Assert.NotNull(ground.GetComponent<BoxCollider>());
            // For this arena the ground is 10 by 0.5 by 28 with its centre at z = 10, the same for
            // both shapes.
            Assert.Equal(new Vector3(a.width, 0.5f, zMax - zMin), ground.Transform.LossyScale);
            Assert.Equal((zMin + zMax) / 2f, ground.Transform.Position.Z, 3);

            var walls = new List<BoxCollider>();
            foreach (var c in root.GetComponentsInChildren<BoxCollider>())
                if (c.Object.Layer == Layers.Wall && c.Object.Name.StartsWith("Wall ", StringComparison.Ordinal)) walls.Add(c);
            // Tells whether a ground point lies within a wall, tested at half the wall's height.
            // The point is taken into the wall's local space, where a unit box reaches from -0.5
            // to 0.5 on each axis, so turned and stretched walls need no special case.
            bool InWall(Vector3 p)
            {
                foreach (var w in walls)
                {
                    var l = w.Transform.InverseTransformPoint(p + new Vector3(0, a.wallHeight / 2f, 0));
                    if (MathF.Abs(l.X) <= 0.5f && MathF.Abs(l.Y) <= 0.5f && MathF.Abs(l.Z) <= 0.5f) return true;
                }
                return false;
            }

            // Walk a loop a little outside the playable rectangle (inside the wall thickness): no gap anywhere,
            // rounded corners included.
            float r = shape == "rounded" ? MathF.Min(1.5f, MathF.Min(a.width, zMax - zMin) / 4f) : 0f;
            // Probes run this far outside the edge. The corner radius r above is min(1.5, 10 / 4)
            // = 1.5 for the rounded arena and 0 for the rectangle, whose corner arcs then shrink
            // to a quarter circle of radius 0.25 around the corner point.
            const float t = 0.25f;
            var gaps = new List<Vector3>();
            for (int c = 0; c < 4; c++)
            {
                // Corners go round from (+x, +z) through (-x, +z) and (-x, -z) to (+x, -z), in
                // step with phi, which starts at c quarter turns and grows by 4.5 degrees. For c =
                // 0 and r = 1.5 the centre is (3.5, 0, 22.5) and the first probe is (5.25, 0,
                // 22.5).
                var centre = new Vector3((c is 0 or 3 ? 1 : -1) * (a.width / 2f - r), 0, c < 2 ? zMax - r : zMin + r);
                for (int k = 0; k <= 20; k++)
                {
                    float phi = c * MathF.PI / 2f + k * MathF.PI / 40f;
                    var p = centre + new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi)) * (r + t);
                    if (!InWall(p)) gaps.Add(p);
                }
            }
            // The left and right sides are probed every 0.5. The clamp test counts only z between
            // the corner arcs, here -2.5 to 22.5 when rounded, as the arcs above cover the rest.
            for (float z = zMin; z <= zMax; z += 0.5f)
                foreach (var x in new[] { -a.width / 2f - t, a.width / 2f + t })
                    if (!InWall(new Vector3(x, 0, z)) && MathF.Abs(z - Math.Clamp(z, zMin + r, zMax - r)) < 1e-4f) gaps.Add(new Vector3(x, 0, z));
            // Gaps are gathered rather than asserted one by one, so a failure shows the points
            // that are open.
            Assert.Empty(gaps);

            // The rounded corner's walls stay out of the arena short of the corner itself.
            Assert.False(InWall(new Vector3(a.width / 2f - r - 0.1f, 0, zMax - r - 0.1f)));
            // Halfway along the right side, 0.1 inside the edge at (4.9, 0, 10), the arena must be
            // free, so the walls take nothing from the playable width.
            Assert.False(InWall(new Vector3(a.width / 2f - 0.1f, 0, (zMin + zMax) / 2f)));
        }
    }
}
