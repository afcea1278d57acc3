/*
 * Checks the HUD's sprite pictures: that the shipped files equal what SpriteAtlas paints, that a
 * spoilt file leads to the same screen, and that a PNG's size is read from its header. A test gets
 * a temporary folder from the constructor, fills it with fresh paintings or with copies of the
 * shipped pictures, and loses it in Dispose. The spoilt and hostile cases both replace coin-1.png
 * among otherwise good copies. Drawn results are compared by DifferentPixels, which reads the
 * finished files.
 */
using Brolly.Desktop.Hosting;
using Brolly.Desktop.Hud;
using Brolly.Game.Hosting;
using Brolly.TestKit;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SpriteAtlasTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so copies spoilt by one case are not
    /// seen by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brolly-sprite-tests-" + Guid.NewGuid().ToString("N"));

    public SpriteAtlasTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_shipped_pictures_are_what_the_code_paints()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads its configuration flags while it opens a window, so this has to come before
        // InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "sprites");
        IReadOnlyList<string> painted;
        // The window is closed even when the painting throws, so a later test can open its own.
        try { painted = SpriteAtlas.WritePictures(dir); }
        finally { CloseWindow(); }

        // Compares names and order, so a layer that is left out, doubled or moved fails before any
        // pixels are compared.
        Assert.Equal(SpriteAtlas.PaintedLayers().Select(l => l.File), painted.Select(Path.GetFileName));
        foreach (string fresh in painted)
        {
            string name = Path.GetFileName(fresh), shipped = Path.Combine(SpriteAtlas.DefaultDirectory, name);
            Assert.True(File.Exists(shipped), $"{name} is missing from {SpriteAtlas.DefaultDirectory}: run brolly-icons --sprites and commit the pictures");
            int differ = DifferentPixels(fresh, shipped);
            Assert.True(differ == 0, $"{differ} pixels of {name} differ from the painting: run brolly-icons --sprites and commit the pictures");
        }
    }

    /// <summary>
    /// The strings are matched by the switch in the test below, where "too small" is the default
    /// case; a new row needs a case of its own.
    /// </summary>
    public static TheoryData<string> Spoilt => new()
    {
        "missing",     // a picture deleted
        "not a png",   // a picture overwritten with text
        "too small",   // a picture of another size
    };

    [DisplayTheory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_picture_has_the_sprites_painted_and_the_screen_looks_the_same(string how)
    {
        foreach (string f in Directory.GetFiles(SpriteAtlas.DefaultDirectory, "*.png")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        string victim = Path.Combine(dir, "coin-1.png");
        switch (how)
        {
            case "missing": File.Delete(victim); break;
            case "not a png": File.WriteAllText(victim, "not a picture"); break;
            default:
                // A valid PNG of the wrong size, so decoding alone would not turn it down.
                Image small = GenImageColor(32, 32, Color.White);
                ExportImage(small, victim);
                UnloadImage(small);
                break;
        }
        string shipped = Path.Combine(dir, "shipped.png"), spoilt = Path.Combine(dir, "spoilt.png");

        // The first run names no sprite folder and the second names the spoilt one. Each plays a
        // new session of level 4 for three frames, so only the sprites' source differs.
        foreach ((string shot, string? sprites) in new[] { (shipped, (string?)null), (spoilt, dir) })
        {
            using var game = GameSession.Create(new SessionOptions { Level = 4 });
            int code = DesktopHost.Run(game.Scene, new HostOptions { Screenshot = shot, Frames = 3, Audio = false, HighDpi = false, SpriteDirectory = sprites });
            Assert.Equal(0, code);
        }

        Assert.Equal(0, DifferentPixels(shipped, spoilt));
    }

    /// <summary>Whatever stands in a picture's place, the pictures are read the careful way: given up at once with
    /// the file and the reason, and the sprites painted instead (a pipe is not waited on, a device not read without
    /// end, a picture of the wrong size not decoded).</summary>
    [Theory]
    [HostileFiles]
    public void A_hostile_file_in_a_picture_s_place_has_the_sprites_painted_and_says_why(string how)
    {
        foreach (string f in Directory.GetFiles(SpriteAtlas.DefaultDirectory, "*.png")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        string victim = Path.Combine(dir, "coin-1.png");
        File.Delete(victim);
        HostileFile.Stage(how, victim, SpriteAtlas.MaxPictureBytes);
        var notes = new StringWriter();

        // One refused picture gives up the whole set: the result is null although the other copies
        // are good.
        Assert.Null(HostileFile.Promptly(() => SpriteAtlas.ReadPictures(dir, notes)));

        // Refusal gives null for a kind that can be read as a file; such content then fails as a
        // picture instead.
        string reason = HostileFile.Refusal(how, SpriteAtlas.MaxPictureBytes) ?? "is not a PNG picture";
        Assert.Equal($"note: {victim} {reason}; the HUD's sprites are painted instead", notes.ToString().TrimEnd('\n'));
    }

    [Fact]
    public void A_picture_s_size_is_read_from_its_header()
    {
        // A PNG holds its width in bytes 16 to 19 and its height in bytes 20 to 23, highest byte
        // first. A cut at 20 bytes therefore keeps the width but loses the height, and gives null.
        byte[] png = File.ReadAllBytes(Path.Combine(SpriteAtlas.DefaultDirectory, "coin-1.png"));
        Assert.Equal((SpriteAtlas.Size, SpriteAtlas.Size), SpriteAtlas.PngSize(png));
        png[17] = 0xEA; // the width's second byte: 0x00EA0100, a picture some fifteen million pixels wide
        Assert.Equal((0x00EA0100, SpriteAtlas.Size), SpriteAtlas.PngSize(png));
        Assert.Null(SpriteAtlas.PngSize(png.AsSpan(0, 20)));
        Assert.Null(SpriteAtlas.PngSize("not a picture at all, only words"u8));
    }

    /// <summary>
    /// Counts the pixels that differ in any of the four channels, with no tolerance.
    /// </summary>
    private static int DifferentPixels(string a, string b)
    {
        Image x = LoadImage(a), y = LoadImage(b);
        try
        {
            // The loop takes its bounds from the first picture and reads both, so the sizes must
            // agree first.
            Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
            int differ = 0;
            for (int j = 0; j < x.Height; j++)
                for (int i = 0; i < x.Width; i++)
                {
                    Color p = GetImageColor(x, i, j), q = GetImageColor(y, i, j);
                    if (p.R != q.R || p.G != q.G || p.B != q.B || p.A != q.A) differ++;
                }
            return differ;
        }
        finally
        {
            UnloadImage(x);
            UnloadImage(y);
        }
    }
}
