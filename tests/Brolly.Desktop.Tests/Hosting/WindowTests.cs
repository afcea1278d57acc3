/*
 * Drives the desktop host from outside with a small demo arena and checks what comes out: the
 * pixels of a saved screenshot, the clicks a button receives from scripted pointer samples, and
 * the time of a requested garbage collection. The engine measures the screen from the bottom left
 * while images and window positions start at the top left, so each test that deals in positions
 * flips Y. Screenshots go to a temporary folder that lives as long as the test instance.
 */
using System.Numerics;
using Brolly.Desktop.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.TestKit;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Brolly.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its own
    /// and Dispose removes only that one.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brolly-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException here only
        // leaves the folder behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static DemoScene.Built SmallArena(Scene scene) => DemoScene.Build(scene, new DemoScene.Layout
    {
        Characters = 1,
        BrushMarks = 20,
        Coins = 0,
        Debris = 0,
        Particles = false,
    });

    // Pixel (top-left origin) where a world point is drawn, by the engine's own conversion.
    private static (int x, int y) PixelOf(Camera cam, Vector3 world, int screenHeight)
    {
        Vector3 s = cam.WorldToScreenPoint(world);
        // In an image 960 high, a point at height 0 falls in the bottom row, 959, and one at
        // height 959 in the top row, 0.
        return ((int)s.X, screenHeight - 1 - (int)s.Y);
    }

    [DisplayFact]
    public void Screenshot_shows_the_ground_where_the_camera_puts_it_and_a_drawn_hud()
    {
        using var scene = new Scene(new SceneOptions());
        var built = SmallArena(scene);
        // The constructor makes only dir, so the folder "sub" does not exist yet and the shot can
        // be saved only if the run creates it.
        string shot = Path.Combine(dir, "sub", "shot.png");

        int code = DesktopHost.Run(scene, new HostOptions { Screenshot = shot, Frames = 3, Audio = false });

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        Image img = Raylib.LoadImage(shot);
        try
        {
            // No size is passed in the options, so these two asserts pin the host's default window
            // size.
            Assert.Equal(540, img.Width);
            Assert.Equal(960, img.Height);

            // open ground in front of the characters: lit green, darker or brighter but clearly the ground's hue
            foreach (Vector3 p in new[] { new Vector3(-3, 0, 6), new Vector3(3, 0, -2) })
            {
                var (x, y) = PixelOf(built.Camera, p, img.Height);
                Color c = Raylib.GetImageColor(img, x, y);
                Assert.True(c.G > c.R + 40 && c.G > c.B + 40, $"ground at {p} drawn as ({c.R},{c.G},{c.B}) at pixel {x},{y}");
            }

            // the coin label: white glyphs with a dark outline, so its box holds both very light and dark pixels
            var (min, size) = built.CoinLabel!.Object.GetComponent<RectTransform>()!.ScreenRect;
            int light = 0, total = 0;
            // The label's top edge, min.Y + size.Y in engine terms, becomes the first image row,
            // and its bottom edge, min.Y, the end of the loop.
            for (int y = (int)(img.Height - min.Y - size.Y); y < (int)(img.Height - min.Y); y++)
                for (int x = (int)min.X; x < (int)(min.X + size.X); x++)
                {
                    Color c = Raylib.GetImageColor(img, x, y);
                    total++;
                    if (c.R > 230 && c.G > 230 && c.B > 230) light++;
                }
            // More than a fiftieth of the box, 2%, must be near white.
            Assert.True(light > total / 50, $"only {light} of {total} pixels of the coin label look like text");

            // the play button's panel colour at its centre-left (away from the label)
            var (bMin, bSize) = built.PlayButtonRect!.ScreenRect;
            // 8% of the width in from the left edge and halfway up.
            Color b = Raylib.GetImageColor(img, (int)(bMin.X + bSize.X * 0.08f), (int)(img.Height - bMin.Y - bSize.Y / 2));
            Assert.True(b.R > 230 && b.G > 170 && b.G < 220 && b.B < 90, $"button drawn as ({b.R},{b.G},{b.B})");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayTheory]
    [InlineData(0.5f, 0.5f, 1)]   // press and release on the button: one click
    [InlineData(0.5f, 3.0f, 0)]   // well above it: none
    [InlineData(-0.3f, 0.5f, 0)]  // left of it: none
    public void A_click_fed_through_the_host_reaches_the_button_under_it(float u, float v, int expectedClicks)
    {
        using var scene = new Scene(new SceneOptions());
        var built = SmallArena(scene);
        Vector2 window = Vector2.Zero;
        bool located = false;

        int code = DesktopHost.Run(scene, new HostOptions
        {
            MaxFrames = 8,
            Audio = false,
            Pointer = frame =>
            {
                // The position is worked out at the first sample, when the scene has its layout,
                // and then kept, so press and release land on the same point.
                if (!located)
                {
                    // engine rect (bottom-left origin) to window pixels (top-left origin)
                    var (min, size) = built.PlayButtonRect!.ScreenRect;
                    float h = scene.ScreenSize.Y;
                    // u and v are fractions of the button's size from its bottom-left corner: 0.5
                    // and 0.5 is the centre, v = 3 lies two button heights above the top edge, and
                    // u = -0.3 lies left of it.
                    window = new Vector2(min.X + size.X * u, h - (min.Y + size.Y * v));
                    located = true;
                }
                // Up in frames 0 and 1, held in 2 to 4, up again from 5. The eight frames leave
                // time for the release to be handled.
                return new PointerSample(window, Held: frame is >= 2 and < 5);
            },
        });

        Assert.Equal(0, code);
        Assert.Equal(expectedClicks, built.PlayButton!.ClickCount);
    }

    [DisplayFact]
    public void The_host_collects_after_the_frame_in_which_the_scene_asks_and_only_then()
    {
        using var scene = new Scene(new SceneOptions());
        SmallArena(scene);
        var collected = new List<double>();

        DesktopHost.Run(scene, new HostOptions
        {
            MaxFrames = 4,
            Audio = false,
            BeforeFrame = h => { if (h.FrameIndex == 2) scene.RequestCollection(); },
            AfterFrame = h => collected.Add(h.LastCollectionMs),
        });

        Assert.False(scene.CollectionRequested);
        // AfterFrame adds one entry a frame, so the list index is the frame index: frame 1 comes
        // before the request and frame 2 is the one that makes it.
        Assert.Equal(0, collected[1]);
        Assert.True(collected[2] > 0, "the asked-for collection was not run");
    }
}
