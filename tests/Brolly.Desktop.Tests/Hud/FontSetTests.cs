using Brolly.Desktop.Hosting;
using Brolly.Desktop.Hud;
using Brolly.Engine.Scenes;
using Brolly.Engine.Services;
using Brolly.TestKit;

namespace Brolly.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FontSetTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brolly-font-tests-" + Guid.NewGuid().ToString("N"));

    public FontSetTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_shipped_fonts_and_their_licence_are_beside_the_game()
    {
        foreach (string name in new[] { FontSet.RegularFile, FontSet.BoldFile, "LICENSE" })
            Assert.True(File.Exists(Path.Combine(FontSet.DefaultDirectory, name)), $"{name} is missing from {FontSet.DefaultDirectory}");
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(FontSet.DefaultDirectory, "LICENSE")), StringComparison.Ordinal);
        var files = FontSet.Read();
        Assert.NotEqual(files.Regular.Bytes, files.Bold.Bytes);
    }

    public static TheoryData<string, string?, string> BrokenFonts => new()
    {
        // which file is broken, what it holds (null = missing), the reason given
        { FontSet.RegularFile, null, "the file is missing" },
        { FontSet.BoldFile, null, "the file is missing" },
        { FontSet.RegularFile, "", "not a TrueType font" },
        { FontSet.BoldFile, "<html>not found</html>", "not a TrueType font" },
        // the right tag in front of nothing a font needs: raylib cannot bake it
        { FontSet.BoldFile, "\0\u0001\0\0garbage after the tag, no tables at all", "its header lists 26465 tables, more than the file holds" },
    };

    [DisplayTheory]
    [MemberData(nameof(BrokenFonts))]
    public void A_broken_font_stops_the_game_with_the_file_and_reason_never_another_font(string broken, string? content, string reason)
    {
        // Both good fonts go in first, so the one spoiled below is the sole cause of the failure
        // and the one the error must name.
        foreach (string name in new[] { FontSet.RegularFile, FontSet.BoldFile })
            File.Copy(Path.Combine(FontSet.DefaultDirectory, name), Path.Combine(dir, name));
        string path = Path.Combine(dir, broken);
        if (content == null) File.Delete(path);
        else File.WriteAllBytes(path, content.Select(c => (byte)c).ToArray());
        using var scene = new Scene(new SceneOptions());

        int code = DesktopHost.Run(scene, new HostOptions { FontDirectory = dir, MaxFrames = 3, Audio = false });

        Assert.Equal(DesktopHost.FontExitCode, code);
        // Assert.Single also fails on a second error entry, so one bad font must give one error.
        var error = Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal($"the game's font {path} could not be loaded: {reason}", error.Message);
    }

    /// <summary>raylib reads a font by the offsets it holds without checking them, and a broken one took the process
    /// down: a face whose tables do not hold together is refused before raylib sees it.</summary>
    [Theory]
    [InlineData("cut in half", "its 'glyf' table runs past the end of the file")]
    [InlineData("more tables listed than held", "its header lists 65535 tables, more than the file holds")]
    [InlineData("its character map renamed", "it has no 'cmap' table")]
    [InlineData("its glyph index cut to nothing", "its 'loca' table does not cover its glyphs")]
    public void A_face_whose_tables_do_not_hold_together_is_refused_before_raylib_reads_it(string how, string reason)
    {
        byte[] font = File.ReadAllBytes(Path.Combine(FontSet.DefaultDirectory, FontSet.RegularFile));
        int Entry(string tag) => Enumerable.Range(0, (font[4] << 8) | font[5]).Select(i => 12 + 16 * i)
            .Single(at => System.Text.Encoding.ASCII.GetString(font, at, 4) == tag);
        switch (how)
        {
            case "cut in half": font = font[..(font.Length / 2)]; break;
            case "more tables listed than held": font[4] = font[5] = 0xFF; break;
            case "its character map renamed": font[Entry("cmap") + 3] = (byte)'q'; break;
            case "its glyph index cut to nothing": Array.Clear(font, Entry("loca") + 12, 4); break;
        }
        File.Copy(Path.Combine(FontSet.DefaultDirectory, FontSet.BoldFile), Path.Combine(dir, FontSet.BoldFile));
        string path = Path.Combine(dir, FontSet.RegularFile);
        File.WriteAllBytes(path, font);

        var ex = Assert.Throws<FontLoadException>(() => FontSet.Read(dir));

        Assert.Equal($"the game's font {path} could not be loaded: {reason}", ex.Message);
    }

    /// <summary>Whatever stands in a face's place, it is read the careful way: refused at once with the file and the
    /// reason (a pipe is not waited on, a device not read without end), before a window is asked for.</summary>
    [Theory]
    [HostileFiles]
    public void A_hostile_file_in_a_face_s_place_is_refused_at_once_with_the_file_and_reason(string how)
    {
        File.Copy(Path.Combine(FontSet.DefaultDirectory, FontSet.RegularFile), Path.Combine(dir, FontSet.RegularFile));
        string path = Path.Combine(dir, FontSet.BoldFile);
        HostileFile.Stage(how, path, FontSet.MaxFileBytes, "true");

        var ex = Assert.Throws<FontLoadException>(() => HostileFile.Promptly(() => FontSet.Read(dir)));

        Assert.Equal($"the game's font {path} could not be loaded: {HostileFile.Refusal(how, FontSet.MaxFileBytes) ?? "not a TrueType font"}", ex.Message);
    }
}
