using Brolly.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hud;

/// <summary>
/// The HUD's two faces (regular and bold), DejaVu Sans shipped in the game's <c>fonts</c> folder, baked at a large
/// size so scaling down stays crisp. The game never looks for a system font: every machine shows the same HUD,
/// and a missing or broken font file stops the game with <see cref="FontLoadException"/>.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int BakeSize = 96;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>The folder shipped beside the game.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "fonts");

    // ASCII plus the few symbols the HUD uses: é × — ★ ♥ •
    internal static readonly int[] Codepoints = BuildCodepoints();

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Reads both files (no window needed); throws <see cref="FontLoadException"/> naming the file.</summary>
    public static FontFiles Read(string? directory = null)
    {
        string dir = directory ?? DefaultDirectory;
        return new FontFiles(ReadOne(Path.Combine(dir, RegularFile)), ReadOne(Path.Combine(dir, BoldFile)));
    }

    /// <summary>Bakes both faces (no GL needed, any thread); throws <see cref="FontLoadException"/> naming the file.</summary>
    public static FontBakes Bake(FontFiles files)
    {
        FontBake regular = FontBake.Of(files.Regular, BakeSize, Codepoints);
        try { return new FontBakes(regular, FontBake.Of(files.Bold, BakeSize, Codepoints)); }
        catch { regular.Dispose(); throw; }
    }

    /// <summary>Sends both baked faces to GL; needs the window's GL context, and takes the bakes over.</summary>
    public FontSet(FontBakes baked)
    {
        try
        {
            Regular = Finish(baked.Regular);
            try { Bold = Finish(baked.Bold); }
            catch { UnloadFont(Regular); throw; }
        }
        finally { baked.Dispose(); }
    }

    /// <summary>Bakes both faces; needs the window's GL context.</summary>
    public FontSet(FontFiles files) : this(Bake(files)) { }

    /// <summary>Reads and bakes the shipped faces.</summary>
    public FontSet() : this(Read()) { }

    /// <summary>Largest font file read: the shipped faces are under 1 MiB each.</summary>
    public const int MaxFileBytes = 4 << 20;

    private static FontFile ReadOne(string path)
    {
        byte[] bytes;
        try { bytes = DataFile.ReadBytes(path, MaxFileBytes); }
        catch (DataFileException ex) { throw new FontLoadException(path, ex.Reason); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FontLoadException(path, ex is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : ex.Message);
        }
        // every TrueType file starts with the version 1.0 tag or 'true'; anything else is not a font raylib can bake
        bool trueType = bytes.Length >= 12 && ((bytes[0] == 0 && bytes[1] == 1 && bytes[2] == 0 && bytes[3] == 0)
            || (bytes[0] == 't' && bytes[1] == 'r' && bytes[2] == 'u' && bytes[3] == 'e'));
        if (!trueType) throw new FontLoadException(path, "not a TrueType font");
        // raylib's reader believes every offset in the file: a broken one is refused here, not read past its end
        if (TrueTypeCheck.Problem(bytes) is { } problem) throw new FontLoadException(path, problem);
        return new FontFile(path, bytes);
    }

    private static Font Finish(FontBake bake)
    {
        Font f = bake.Upload();
        if (!IsFontValid(f) || f.GlyphCount != Codepoints.Length)
        {
            UnloadFont(f);
            throw new FontLoadException(bake.Path, "raylib could not bake its glyphs");
        }
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private static int[] BuildCodepoints()
    {
        int[] extra = { 0xE9, 0xD7, 0x2014, 0x2605, 0x2665, 0x2022 };
        var cps = new int[95 + extra.Length];
        for (int i = 0; i < 95; i++) cps[i] = 32 + i;
        extra.CopyTo(cps, 95);
        return cps;
    }

    public void Dispose()
    {
        UnloadFont(Bold);
        UnloadFont(Regular);
    }
}

/// <summary>Both faces baked, not yet sent to GL.</summary>
public sealed record FontBakes(FontBake Regular, FontBake Bold) : IDisposable
{
    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}

/// <summary>The two font files' contents, read before the window opens.</summary>
public sealed record FontFiles(FontFile Regular, FontFile Bold);

/// <summary>One font file's path and bytes.</summary>
public sealed record FontFile(string Path, byte[] Bytes);
