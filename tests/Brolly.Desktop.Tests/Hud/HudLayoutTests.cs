/*
 * Plays real game sessions in windows of several sizes and checks where the HUD's texts and
 * buttons land, using each RectTransform's ScreenRect. The checks run inside the host's AfterFrame
 * callback, while the scene is live, and collect the names of offenders in lists. The asserts on
 * those lists come after the run, so a failure shows all the offenders found and not just the
 * first. Each run also saves a screenshot of the layout.
 */
using Brolly.Desktop.Hosting;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;

namespace Brolly.Desktop.Tests;

/// <summary>The HUD fits the window it is drawn in, portrait phone sizes and a landscape desktop window alike.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudLayoutTests : IDisposable
{
    // Set BROLLY_LOOK_SHOTS to a folder to keep the pictures for a look by eye.
    private readonly string dir = Environment.GetEnvironmentVariable("BROLLY_LOOK_SHOTS")
        ?? Path.Combine(Path.GetTempPath(), "brolly-look-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Does nothing if the folder already exists, so a folder chosen through the variable may be
    /// there or not.
    /// </summary>
    public HudLayoutTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder chosen through the variable is the user's own and may hold other files, so it
        // is left alone.
        if (Environment.GetEnvironmentVariable("BROLLY_LOOK_SHOTS") != null) return;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void TheHudFitsTheWindowAndTheMenuButtonsDoNotOverlap(int width, int height)
    {
        using var game = GameSession.Create(new SessionOptions { Level = 4 });
        // Plays the game before each frame, so that the last frame, where the texts are measured,
        // comes from a session in progress and not from the opening menu.
        var auto = new Autoplayer(game.Scene) { ContinueAfterOutcome = true };
        var outside = new List<string>();
        var overlaps = new List<string>();
        int w = 0, h = 0;
        string shot = Path.Combine(dir, $"hud-{width}x{height}.png");
        int code = DesktopHost.Run(game.Scene, new HostOptions
        {
            Width = width,
            Height = height,
            HighDpi = false,
            Audio = false,
            Screenshot = shot,
            Frames = 90,
            FixedFrameTime = 1 / 60f,
            BeforeFrame = _ => auto.BeforeFrame(),
            AfterFrame = host =>
            {
                // The main menu is up in the first frames: its buttons must not sit on each other.
                if (host.FrameIndex == 2) overlaps.AddRange(OverlappingButtons(host.Scene));
                // Frames count from 0, so only frame 89, the last of the 90, goes on to the text
                // check.
                if (host.FrameIndex + 1 < 90) return;
                // The size is read from the window itself, since the system may grant another than
                // the one asked for; the assert after the run would show that.
                w = Raylib_cs.Raylib.GetScreenWidth();
                h = Raylib_cs.Raylib.GetScreenHeight();
                foreach (var text in host.Scene.FindAll<Text>())
                {
                    // Hidden or empty texts draw nothing, so where their boxes lie does not
                    // matter.
                    if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Value)) continue;
                    var rect = text.Object.GetComponent<RectTransform>();
                    if (rect == null) continue;
                    var (min, size) = rect.ScreenRect;
                    // One pixel of slack for rounding: a left edge at -0.5 passes and one at -1.5
                    // is reported.
                    if (min.X < -1 || min.Y < -1 || min.X + size.X > w + 1 || min.Y + size.Y > h + 1)
                        outside.Add($"\"{text.Value}\" at {min} size {size}");
                }
            },
        });
        Assert.Equal(0, code);
        Assert.Equal((width, height), (w, h));
        Assert.True(File.Exists(shot));
        Assert.Empty(outside);
        Assert.Empty(overlaps);
    }

    /// <summary>With a data folder that cannot be written, the warning line is on screen from the start, inside the
    /// window, clear of every button (the menu's and, after a level, the finish screen's).</summary>
    [DisplayTheory]
    [InlineData(540, 960, 3)]
    [InlineData(1280, 720, 3)]
    [InlineData(540, 960, 300)]
    [InlineData(1280, 720, 300)]
    public void TheSaveWarningIsShownInsideTheWindowAndClearOfTheButtons(int width, int height, int frames)
    {
        // A plain file takes the place of the data folder's parent, so the folder cannot be
        // created, whatever rights the user running the tests has.
        var blocker = Path.Combine(dir, $"blocker-{width}x{height}-{frames}");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var game = GameSession.Create(new SessionOptions { Level = 1, DataDirectory = Path.Combine(blocker, "brolly") });
        string shot = Path.Combine(dir, $"save-warning-{width}x{height}-{frames}.png");
        (System.Numerics.Vector2 min, System.Numerics.Vector2 size) warning = default;
        var clashes = new List<string>();
        int code = DesktopHost.Run(game.Scene, new HostOptions
        {
            Width = width,
            Height = height,
            HighDpi = false,
            Audio = false,
            Screenshot = shot,
            Frames = frames,
            FixedFrameTime = 1 / 60f,
            AfterFrame = host =>
            {
                // The longer runs play and win the level, to look at the finish screen's buttons too.
                if (frames > 3 && host.FrameIndex == 5) game.Refs.Canvas.TapToPlayButtonClick();
                // Play starts at frame 5 and the level is won at frame 60, which leaves the finish
                // screen over 200 frames to appear before the check at frame 299.
                if (frames > 3 && host.FrameIndex == 60) game.Refs.Game.LevelComplete();
                if (host.FrameIndex + 1 < frames) return;
                // Single throws if the warning is missing or there twice, so both cases fail the
                // test.
                var text = host.Scene.FindAll<Text>().Single(t => t.Object.Name == "Save Warning Text");
                Assert.True(text.IsActiveAndEnabled);
                warning = text.Object.GetComponent<RectTransform>()!.ScreenRect;
                foreach (var b in host.Scene.FindAll<Button>())
                {
                    if (!b.IsActiveAndEnabled) continue;
                    var (min, size) = b.Object.GetComponent<RectTransform>()!.ScreenRect;
                    // Two boxes overlap when each begins before the other ends, on both axes. The
                    // comparisons are strict, so a button starting at 100 beside a warning that
                    // ends at 100 is no clash.
                    if (min.X < warning.min.X + warning.size.X && warning.min.X < min.X + size.X && min.Y < warning.min.Y + warning.size.Y && warning.min.Y < min.Y + size.Y)
                        clashes.Add(b.Object.Name);
                }
            },
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        // Unlike the text check in the other test, this one allows no slack at the edges.
        Assert.True(warning.min.X >= 0 && warning.min.Y >= 0 && warning.min.X + warning.size.X <= width && warning.min.Y + warning.size.Y <= height,
            $"the warning at {warning.min} size {warning.size} leaves the {width}x{height} window");
        Assert.Empty(clashes);
        // Proves that the longer run did reach the finish screen, without which the clash check
        // would not have covered its buttons.
        if (frames > 3) Assert.True(game.Refs.Canvas.nextLevelButton!.ActiveInHierarchy);
    }

    /// <summary>
    /// An iterator runs only as it is enumerated. AddRange does that at once, inside the callback,
    /// so the positions are those of that frame.
    /// </summary>
    private static IEnumerable<string> OverlappingButtons(Scene scene)
    {
        var shown = new List<(string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max)>();
        foreach (var b in scene.FindAll<Button>())
        {
            var rect = b.Object.GetComponent<RectTransform>();
            if (!b.IsActiveAndEnabled || rect == null) continue;
            var (min, size) = rect.ScreenRect;
            shown.Add((b.Object.Name, min, min + size));
        }
        // Starting j after i compares each pair once and no button with itself: three buttons give
        // 0-1, 0-2 and 1-2.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i], shown[j]);
                // The boxes must share more than one pixel on both axes. With a ending at 100, a b
                // that starts at 99.5 passes as touching, while one that starts at 98 overlaps.
                if (a.min.X < b.max.X - 1 && b.min.X < a.max.X - 1 && a.min.Y < b.max.Y - 1 && b.min.Y < a.max.Y - 1)
                    yield return $"{a.name} and {b.name}";
            }
    }
}
